using System.Buffers;
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Oberin.MeshCutting;

public sealed partial class MeshContainer
{
    /// <summary>
    /// Appends a vertex a fraction <paramref name="t"/> of the way from source vertex <paramref name="from"/> to
    /// <paramref name="to"/> (no clamping); answers its index. Bone weights are taken whole from the nearer end.
    /// </summary>
    public int AddLerpVertex(int from, int to, float t)
    {
        var index = vertexCount + verticesNew!.Count;
        verticesNew.Add(Lerp(vertices[from], vertices[to], t));
        wsVertsNew!.Add(Lerp(wsVerts[from], wsVerts[to], t));
        normalsNew?.Add(Lerp(normals[from], normals[to], t));
        tangentsNew?.Add(Lerp(tangents[from], tangents[to], t));
        uvNew?.Add(Lerp(uv[from], uv[to], t));
        uv2New?.Add(Lerp(uv2[from], uv2[to], t));
        if (colorsNew is not null)
        {
            var a = colors[from];
            var b = colors[to];
            colorsNew.Add(new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t));
        }
        boneWeightsNew?.Add(t >= 0.5f ? boneWeights[to] : boneWeights[from]);
        return index;
    }

    /// <summary>Appends a copy of a source or appended vertex with a new normal, keeping its own first UV.</summary>
    public int AddCapVertex(int refIndex, Vector3 normal)
    {
        var capUV = Vector2Zero;
        if (uvNew is not null)
            capUV = refIndex < vertexCount ? uv[refIndex] : uvNew[refIndex - vertexCount];
        return AddCapVertex(refIndex, normal, capUV);
    }

    /// <summary>Appends a copy of a source or appended vertex with a new normal and first UV; the tangent follows the normal.</summary>
    public int AddCapVertex(int refIndex, Vector3 normal, Vector2 capUV)
    {
        var index = vertexCount + verticesNew!.Count;
        var source = refIndex < vertexCount;
        var k = refIndex - vertexCount;
        verticesNew.Add(source ? vertices[refIndex] : verticesNew[k]);
        uv2New?.Add(source ? uv2[refIndex] : uv2New[k]);
        colorsNew?.Add(source ? colors[refIndex] : colorsNew[k]);
        boneWeightsNew?.Add(source ? boneWeights[refIndex] : boneWeightsNew[k]);
        normalsNew?.Add(normal);
        uvNew?.Add(capUV);
        if (tangentsNew is not null)
        {
            var c1 = Vector3.Cross(normal, Vector3Fwd);
            var c2 = Vector3.Cross(normal, Vector3Up);
            var c = c1.LengthSquared() > c2.LengthSquared() ? c1 : c2;
            var tangent = new Vector4(c.X, c.Y, c.Z, 0f);
            var length = tangent.Length();
            tangentsNew.Add(length > 0.00001f ? tangent / length : Vector4Zero);
        }
        return index;
    }

    /// <summary>
    /// A new mesh of the given triangles: vertices renumbered in order of first use (unused ones dropped), every
    /// attribute the source has copied, one sub-mesh, the source's bind poses.
    /// </summary>
    private Mesh CreateMesh(CutList<int> tris)
    {
        var total = vertexCount + (verticesNew?.Count ?? 0);
        var remap = ArrayPool<int>.Shared.Rent(Math.Max(1, total));
        try
        {
            Array.Fill(remap, -1, 0, total);
            var count = tris.Count;
            var items = tris.Items;
            var outTris = new int[count];
            var used = 0;
            for (var i = 0; i < count; i++)
            {
                ref var slot = ref remap[items[i]];
                if (slot < 0)
                    slot = used++;
                outTris[i] = slot;
            }

            var outVertices = new Vector3[used];
            var outNormals = normals.Length > 0 ? new Vector3[used] : normals;
            var outTangents = tangents.Length > 0 ? new Vector4[used] : tangents;
            var outUV = uv.Length > 0 ? new Vector2[used] : uv;
            var outUV2 = uv2.Length > 0 ? new Vector2[used] : uv2;
            var outColors = colors.Length > 0 ? new Color[used] : colors;
            var outWeights = boneWeights.Length > 0 ? new BoneWeight[used] : boneWeights;

            // The first appearance of each vertex in the triangle list fills its slot; the slots were handed out in
            // that same order, so a running counter tells a first appearance.
            var next = 0;
            for (var i = 0; i < count; i++)
            {
                var o = outTris[i];
                if (o != next)
                    continue;
                next++;
                var v = items[i];
                if (v < vertexCount)
                {
                    outVertices[o] = vertices[v];
                    if (outNormals.Length > 0) outNormals[o] = normals[v];
                    if (outTangents.Length > 0) outTangents[o] = tangents[v];
                    if (outUV.Length > 0) outUV[o] = uv[v];
                    if (outUV2.Length > 0) outUV2[o] = uv2[v];
                    if (outColors.Length > 0) outColors[o] = colors[v];
                    if (outWeights.Length > 0) outWeights[o] = boneWeights[v];
                }
                else
                {
                    var k = v - vertexCount;
                    outVertices[o] = verticesNew![k];
                    if (normalsNew is not null) outNormals[o] = normalsNew[k];
                    if (tangentsNew is not null) outTangents[o] = tangentsNew[k];
                    if (uvNew is not null) outUV[o] = uvNew[k];
                    if (uv2New is not null) outUV2[o] = uv2New[k];
                    if (colorsNew is not null) outColors[o] = colorsNew[k];
                    if (boneWeightsNew is not null) outWeights[o] = boneWeightsNew[k];
                }
            }

            var mesh = new Mesh(Mesh.Name)
            {
                Vertices = outVertices,
                Normals = outNormals,
                Tangents = outTangents,
                UV = outUV,
                UV2 = outUV2,
                Colors = outColors,
                BoneWeights = outWeights,
            };
            mesh.Triangles = outTris;
            mesh.BindPoses = bindPoses;
            mesh.RecalculateBounds();
            return mesh;
        }
        finally
        {
            ArrayPool<int>.Shared.Return(remap);
        }
    }

    private static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    private static Vector4 Lerp(Vector4 a, Vector4 b, float t) => a + (b - a) * t;

    private static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
}

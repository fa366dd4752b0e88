using System.Numerics;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;

namespace Engine.Desktop;

/// <summary>
/// The GPU copies of engine meshes: uploaded on first draw and again after the mesh changes (its version moved),
/// released when the mesh is destroyed or has not been drawn for a while.
/// </summary>
/// <remarks>Needs an open window. Each sub-mesh becomes its own GPU mesh holding only the vertices it uses.</remarks>
internal sealed class GpuMeshCache : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before its GPU copy is released (it is uploaded again if drawn later).</summary>
    public const int IdleFramesBeforeRelease = 300;

    private const int MaxIndexedVertices = ushort.MaxValue;

    private readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> releaseList = new();
    private int frame;

    public int Count => entries.Count;

    /// <summary>Uploads made so far (first uploads and re-uploads after changes).</summary>
    public int UploadCount { get; private set; }

    /// <summary>The GPU mesh of one sub-mesh, uploading it first when needed; false for an empty or destroyed mesh.</summary>
    public bool TryGet(EngineMesh mesh, int subMesh, out Mesh gpu)
    {
        gpu = default;
        if (mesh.IsDestroyed || mesh.VertexCount == 0)
            return false;
        if (!entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry();
            entries[mesh] = entry;
        }
        if (entry.Version != mesh.Version || entry.Meshes is null)
        {
            entry.Release();
            entry.Meshes = Upload(mesh);
            entry.Version = mesh.Version;
            UploadCount++;
        }
        entry.LastUsedFrame = frame;
        if ((uint)subMesh >= (uint)entry.Meshes.Length)
            return false;
        gpu = entry.Meshes[subMesh];
        return gpu.VertexCount > 0;
    }

    /// <summary>Called once per drawn frame: releases what is destroyed or idle.</summary>
    public void EndFrame()
    {
        frame++;
        releaseList.Clear();
        foreach (var (mesh, entry) in entries)
            if (mesh.IsDestroyed || frame - entry.LastUsedFrame > IdleFramesBeforeRelease)
                releaseList.Add(mesh);
        for (var i = 0; i < releaseList.Count; i++)
        {
            entries[releaseList[i]].Release();
            entries.Remove(releaseList[i]);
        }
        releaseList.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
            entry.Release();
        entries.Clear();
    }

    private static Mesh[] Upload(EngineMesh mesh)
    {
        var result = new Mesh[mesh.SubMeshCount];
        for (var s = 0; s < result.Length; s++)
        {
            var triangles = mesh.GetTriangles(s);
            if (triangles.Length == 0)
                continue;
            result[s] = Build(mesh, triangles);
            Raylib.UploadMesh(ref result[s], false);
        }
        return result;
    }

    /// <summary>A raylib mesh of the vertices one triangle list uses; unindexed when they do not fit 16-bit indices.</summary>
    private static unsafe Mesh Build(EngineMesh source, int[] triangles)
    {
        var map = new int[source.VertexCount];
        Array.Fill(map, -1);
        var used = new List<int>();
        foreach (var index in triangles)
        {
            if (map[index] < 0)
            {
                map[index] = used.Count;
                used.Add(index);
            }
        }

        var indexed = used.Count <= MaxIndexedVertices;
        var count = indexed ? used.Count : triangles.Length;
        var gpu = new Mesh(count, triangles.Length / 3);
        gpu.AllocVertices();
        gpu.AllocTexCoords();
        gpu.AllocNormals();
        gpu.AllocColors();
        var positions = gpu.VerticesAs<Vector3>();
        var uvs = gpu.TexCoordsAs<Vector2>();
        var normals = gpu.NormalsAs<Vector3>();
        var colors = gpu.ColorsAs<Raylib_cs.Color>();
        var srcPositions = source.Vertices;
        var srcNormals = source.Normals;
        var srcUv = source.UV;
        var srcColors = source.Colors;

        for (var v = 0; v < count; v++)
        {
            var i = indexed ? used[v] : triangles[v];
            positions[v] = srcPositions[i];
            normals[v] = srcNormals.Length != 0 ? srcNormals[i] : Vector3.UnitY;
            uvs[v] = srcUv.Length != 0 ? srcUv[i] : Vector2.Zero;
            colors[v] = srcColors.Length != 0 ? ToBytes(srcColors[i]) : new Raylib_cs.Color(255, 255, 255, 255);
        }

        if (indexed)
        {
            gpu.AllocIndices();
            var indices = gpu.IndicesAs<ushort>();
            for (var t = 0; t < triangles.Length; t++)
                indices[t] = (ushort)map[triangles[t]];
        }
        return gpu;
    }

    public static Raylib_cs.Color ToBytes(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    private sealed class Entry
    {
        public int Version = -1;
        public Mesh[]? Meshes;
        public int LastUsedFrame;

        public void Release()
        {
            if (Meshes is null)
                return;
            foreach (var m in Meshes)
                if (m.VertexCount > 0)
                    Raylib.UnloadMesh(m);
            Meshes = null;
        }
    }
}

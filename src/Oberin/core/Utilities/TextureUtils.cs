using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Oberin.Core.Utilities;

public static class TextureUtils
{
    /// <summary>
    /// The mean colour of the pixels that are not fully transparent, with alpha 1; black when there is none. A render
    /// texture is read as drawn so far (back from the GPU where it was drawn there).
    /// </summary>
    public static Color AverageColor(Texture? texture)
    {
        switch (texture)
        {
            case Texture2D { IsReadable: true } image:
                return Average(image.PixelData);
            case RenderTexture target when !target.IsDestroyed:
                Graphics.ReadBack(target);
                return Average(target.PixelData);
            case null:
                return Color.Black;
            default:
                Log.Error("Average Color - Texture (" + texture.Name + ") not readable", texture);
                return Color.Black;
        }
    }

    private static Color Average(ReadOnlySpan<Color> pixels)
    {
        double r = 0, g = 0, b = 0;
        var count = 0;
        foreach (var p in pixels)
        {
            if (p.A <= 0f)
                continue;
            r += p.R;
            g += p.G;
            b += p.B;
            count++;
        }
        return count == 0 ? Color.Black : new Color((float)(r / count), (float)(g / count), (float)(b / count), 1f);
    }

    /// <summary>The signed area of a 2D triangle.</summary>
    public static float Area(Vector2 p1, Vector2 p2, Vector2 p3)
    {
        var a = p1 - p3;
        var b = p2 - p3;
        return (a.X * b.Y - a.Y * b.X) * 0.5f;
    }

    /// <summary>
    /// The mesh position and normal at a texture coordinate: the first triangle (in order) whose texture-space
    /// triangle contains <paramref name="uv"/>, interpolated barycentrically; both zero when no triangle does.
    /// </summary>
    public static void UvToPosition(Mesh mesh, Vector2 uv, out Vector3 position, out Vector3 normal)
    {
        position = Vector3.Zero;
        normal = Vector3.Zero;
        var tris = mesh.Triangles;
        var uvs = mesh.UV;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        if (uvs.Length == 0)
            return;
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            int i1 = tris[i], i2 = tris[i + 1], i3 = tris[i + 2];
            Vector2 t1 = uvs[i1], t2 = uvs[i2], t3 = uvs[i3];
            var a = Area(t1, t2, t3);
            if (a == 0f)
                continue;
            var w1 = Area(t2, t3, uv) / a;
            if (w1 < 0f)
                continue;
            var w2 = Area(t3, t1, uv) / a;
            if (w2 < 0f)
                continue;
            var w3 = Area(t1, t2, uv) / a;
            if (w3 < 0f)
                continue;
            position = w1 * vertices[i1] + w2 * vertices[i2] + w3 * vertices[i3];
            if (normals.Length > 0)
                normal = Mathx.NormalizeSafe(w1 * normals[i1] + w2 * normals[i2] + w3 * normals[i3]);
            return;
        }
    }
}

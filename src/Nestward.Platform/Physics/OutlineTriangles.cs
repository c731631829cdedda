using System.Numerics;

namespace Nestward.Platform.Physics;

/// <summary>
/// Cuts a simple outline into triangles by ear clipping, as indices into the outline, each
/// triangle counter-clockwise. Indices (not new points) are what lets a reshaped outline move
/// its triangles' corners with it.
/// </summary>
internal static class OutlineTriangles
{
    /// <summary>Twice the smallest triangle area kept, units².</summary>
    internal const float MinDoubleArea = 2e-6f;

    public static int[] Cut(ReadOnlySpan<Vector2> outline)
    {
        int n = outline.Length;
        if (n < 3) return Array.Empty<int>();
        var left = new List<int>(n);
        bool ccw = SignedArea(outline) >= 0;
        for (int i = 0; i < n; i++) left.Add(ccw ? i : n - 1 - i);
        var result = new List<int>((n - 2) * 3);
        int guard = 0;
        while (left.Count > 3 && guard++ < n * n)
        {
            bool clipped = false;
            for (int k = 0; k < left.Count; k++)
            {
                int a = left[(k + left.Count - 1) % left.Count], b = left[k], c = left[(k + 1) % left.Count];
                if (!IsEar(outline, left, a, b, c)) continue;
                result.Add(a); result.Add(b); result.Add(c);
                left.RemoveAt(k);
                clipped = true;
                break;
            }
            // A self-touching outline has no ear left: close it with a fan rather than loop.
            if (!clipped) break;
        }
        for (int k = 1; k + 1 < left.Count; k++) { result.Add(left[0]); result.Add(left[k]); result.Add(left[k + 1]); }
        // Collinear outline points leave flat triangles; Aether cannot take those as fixtures.
        var kept = new List<int>(result.Count);
        for (int t = 0; t + 2 < result.Count; t += 3)
        {
            if (Cross(outline[result[t + 1]] - outline[result[t]], outline[result[t + 2]] - outline[result[t]]) <= MinDoubleArea) continue;
            kept.Add(result[t]); kept.Add(result[t + 1]); kept.Add(result[t + 2]);
        }
        return kept.ToArray();
    }

    private static bool IsEar(ReadOnlySpan<Vector2> p, List<int> left, int a, int b, int c)
    {
        if (Cross(p[b] - p[a], p[c] - p[a]) <= 0) return false;
        for (int i = 0; i < left.Count; i++)
        {
            int q = left[i];
            if (q == a || q == b || q == c) continue;
            if (Inside(p[q], p[a], p[b], p[c])) return false;
        }
        return true;
    }

    private static bool Inside(Vector2 q, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, q - a) >= 0 && Cross(c - b, q - b) >= 0 && Cross(a - c, q - c) >= 0;

    internal static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        float s = 0;
        for (int i = 0; i < p.Length; i++) s += Cross(p[i], p[(i + 1) % p.Length]);
        return s * 0.5f;
    }
}

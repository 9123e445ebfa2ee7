using System.Runtime.CompilerServices;

namespace Porthole.Engine.Raylib;

/// <summary>
/// Builds signed distance fields from glyph coverage rasterised at a multiple of the field's resolution:
/// exact Euclidean distances at the high resolution (Felzenszwalb and Huttenlocher), averaged down. Keeps its
/// working buffers from one glyph to the next; use one instance per thread.
/// </summary>
internal sealed class DistanceField
{
    private const float Far = 1e20f;

    private bool[] _inside = [];
    private float[] _toInside = [];
    private float[] _toOutside = [];
    private float[] _f = [];
    private float[] _d = [];
    private int[] _v = [];
    private float[] _z = [];

    /// <summary>
    /// The field of a <paramref name="width"/> by <paramref name="height"/> coverage image (one byte a pixel,
    /// rows top to bottom) at 1/<paramref name="factor"/> of its resolution, with <paramref name="spread"/>
    /// field pixels of margin on every side; 128 is the glyph's edge, each field pixel inwards adds
    /// 127/<paramref name="spread"/>. The glyph sits <paramref name="spread"/> × <paramref name="factor"/>
    /// coverage pixels in from the field's top-left corner. Null when no pixel is at least half covered.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public byte[]? Build(ReadOnlySpan<byte> coverage, int width, int height, int factor, int spread, out int fieldWidth, out int fieldHeight)
    {
        fieldWidth = ((width + factor - 1) / factor) + (2 * spread);
        fieldHeight = ((height + factor - 1) / factor) + (2 * spread);
        var w = fieldWidth * factor;
        var h = fieldHeight * factor;
        var margin = spread * factor;

        var size = w * h;
        if (_inside.Length < size)
        {
            _inside = new bool[size];
            _toInside = new float[size];
            _toOutside = new float[size];
        }

        var inside = _inside;
        Array.Clear(inside, 0, size);
        var any = false;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (coverage[(y * width) + x] >= 128)
                {
                    inside[((y + margin) * w) + x + margin] = true;
                    any = true;
                }
            }
        }

        if (!any)
        {
            return null;
        }

        var toInside = _toInside;
        var toOutside = _toOutside;
        for (var i = 0; i < size; i++)
        {
            toInside[i] = inside[i] ? 0 : Far;
            toOutside[i] = inside[i] ? Far : 0;
        }

        SquaredDistances(toInside, w, h);
        SquaredDistances(toOutside, w, h);

        var field = new byte[fieldWidth * fieldHeight];
        var scale = 1f / (factor * factor);
        for (var fy = 0; fy < fieldHeight; fy++)
        {
            for (var fx = 0; fx < fieldWidth; fx++)
            {
                var sum = 0f;
                for (var y = fy * factor; y < (fy + 1) * factor; y++)
                {
                    for (var x = fx * factor; x < (fx + 1) * factor; x++)
                    {
                        var i = (y * w) + x;
                        sum += inside[i] ? MathF.Sqrt(toOutside[i]) - 0.5f : 0.5f - MathF.Sqrt(toInside[i]);
                    }
                }

                // Signed distance in field pixels, positive inside.
                var distance = sum * scale / factor;
                var value = 127.5f + (distance * 127.5f / spread);
                field[(fy * fieldWidth) + fx] = (byte)Math.Clamp(MathF.Round(value), 0, 255);
            }
        }

        return field;
    }

    /// <summary>Replaces each value by the least (value at q + squared distance to q) over the grid.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SquaredDistances(float[] grid, int width, int height)
    {
        var n = Math.Max(width, height);
        if (_f.Length < n)
        {
            _f = new float[n];
            _d = new float[n];
            _v = new int[n];
            _z = new float[n + 1];
        }

        var (f, d, v, z) = (_f, _d, _v, _z);
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                f[y] = grid[(y * width) + x];
            }

            Transform(f, height, d, v, z);
            for (var y = 0; y < height; y++)
            {
                grid[(y * width) + x] = d[y];
            }
        }

        for (var y = 0; y < height; y++)
        {
            var row = grid.AsSpan(y * width, width);
            row.CopyTo(f);
            Transform(f, width, d, v, z);
            d.AsSpan(0, width).CopyTo(row);
        }
    }

    /// <summary>The one-dimensional squared distance transform of the first <paramref name="n"/> values of <paramref name="fa"/> into <paramref name="da"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void Transform(float[] fa, int n, float[] da, int[] va, float[] za)
    {
        fixed (float* f = fa, d = da, z = za)
        fixed (int* v = va)
        {
            var k = 0;
            v[0] = 0;
            z[0] = float.NegativeInfinity;
            z[1] = float.PositiveInfinity;
            for (var q = 1; q < n; q++)
            {
                var fq = f[q] + ((float)q * q);
                var p = v[k];
                var s = (fq - (f[p] + ((float)p * p))) / (2f * (q - p));
                while (s <= z[k])
                {
                    k--;
                    p = v[k];
                    s = (fq - (f[p] + ((float)p * p))) / (2f * (q - p));
                }

                k++;
                v[k] = q;
                z[k] = s;
                z[k + 1] = float.PositiveInfinity;
            }

            k = 0;
            for (var q = 0; q < n; q++)
            {
                while (z[k + 1] < q)
                {
                    k++;
                }

                var dq = q - v[k];
                d[q] = (dq * dq) + f[v[k]];
            }
        }
    }
}

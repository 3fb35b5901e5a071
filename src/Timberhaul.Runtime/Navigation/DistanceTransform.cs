using System.Runtime.CompilerServices;

namespace Timberhaul.Runtime.Navigation;

/// <summary>
/// Exact squared Euclidean distance of every cell of a grid to the nearest feature cell, in cells², in two
/// separable passes of the lower envelope of parabolas (linear in the number of cells). Each column, then
/// each row, is its own problem, so the passes run spread over the cores; the result does not depend on how.
/// </summary>
internal static class DistanceTransform
{
    /// <summary>Squared distance given to cells with no feature in reach.</summary>
    public const double Far = 1e20;

    /// <summary>Fills <paramref name="result"/> (width × height, row-major) with the squared distance of each cell to the nearest cell that holds <paramref name="featureValue"/>.</summary>
    public static void Run(bool[] cells, bool featureValue, int width, int height, double[] result)
    {
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = cells[i] == featureValue ? 0.0 : Far;
        }

        // Columns, then rows.
        Parallel.For(0, width, () => new Envelope(height), (x, _, envelope) => envelope.Column(result, x, width, height), static _ => { });
        Parallel.For(0, height, () => new Envelope(width), (z, _, envelope) => envelope.Row(result, z, width), static _ => { });
    }

    /// <summary>The lower envelope of one line of parabolas, with its own buffers (one per worker).</summary>
    private sealed class Envelope
    {
        private readonly int[] _v;
        private readonly double[] _z;

        public Envelope(int length)
        {
            F = new double[length];
            D = new double[length];
            _v = new int[length];
            _z = new double[length + 1];
        }

        /// <summary>The line's squared distances going in.</summary>
        public double[] F { get; }

        /// <summary>The line's squared distances coming out.</summary>
        public double[] D { get; }

        // Compiled fully optimised at once: the grid is baked while a level starts, long before tiering would kick in.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Envelope Column(double[] result, int x, int width, int height)
        {
            for (int z = 0; z < height; z++)
            {
                F[z] = result[(z * width) + x];
            }

            Solve(height);
            for (int z = 0; z < height; z++)
            {
                result[(z * width) + x] = D[z];
            }

            return this;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Envelope Row(double[] result, int z, int width)
        {
            int row = z * width;
            for (int x = 0; x < width; x++)
            {
                F[x] = result[row + x];
            }

            Solve(width);
            for (int x = 0; x < width; x++)
            {
                result[row + x] = D[x];
            }

            return this;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Solve(int n)
        {
            int k = 0;
            _v[0] = 0;
            _z[0] = double.NegativeInfinity;
            _z[1] = double.PositiveInfinity;
            for (int q = 1; q < n; q++)
            {
                double s = Intersection(q, _v[k]);
                while (s <= _z[k])
                {
                    k--;
                    s = Intersection(q, _v[k]);
                }

                k++;
                _v[k] = q;
                _z[k] = s;
                _z[k + 1] = double.PositiveInfinity;
            }

            k = 0;
            for (int q = 0; q < n; q++)
            {
                while (_z[k + 1] < q)
                {
                    k++;
                }

                double dq = q - _v[k];
                D[q] = (dq * dq) + F[_v[k]];
            }
        }

        private double Intersection(int q, int p) => ((F[q] + ((double)q * q)) - (F[p] + ((double)p * p))) / (2.0 * (q - p));
    }
}

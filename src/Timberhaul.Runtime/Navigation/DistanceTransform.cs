namespace Timberhaul.Runtime.Navigation;

/// <summary>
/// Exact squared Euclidean distance of every cell of a grid to the nearest feature cell, in cells², in two
/// separable passes of the lower envelope of parabolas (linear in the number of cells).
/// </summary>
internal sealed class DistanceTransform
{
    /// <summary>Squared distance given to cells with no feature in reach.</summary>
    public const double Far = 1e20;

    private readonly double[] _f;
    private readonly double[] _d;
    private readonly int[] _v;
    private readonly double[] _z;

    public DistanceTransform(int longestSide)
    {
        _f = new double[longestSide];
        _d = new double[longestSide];
        _v = new int[longestSide];
        _z = new double[longestSide + 1];
    }

    /// <summary>Fills <paramref name="result"/> (width × height, row-major) with the squared distance of each cell to the nearest cell that holds <paramref name="featureValue"/>.</summary>
    public void Run(bool[] cells, bool featureValue, int width, int height, double[] result)
    {
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = cells[i] == featureValue ? 0.0 : Far;
        }

        // Columns, then rows.
        for (int x = 0; x < width; x++)
        {
            for (int z = 0; z < height; z++)
            {
                _f[z] = result[(z * width) + x];
            }

            Envelope(height);
            for (int z = 0; z < height; z++)
            {
                result[(z * width) + x] = _d[z];
            }
        }

        for (int z = 0; z < height; z++)
        {
            int row = z * width;
            for (int x = 0; x < width; x++)
            {
                _f[x] = result[row + x];
            }

            Envelope(width);
            for (int x = 0; x < width; x++)
            {
                result[row + x] = _d[x];
            }
        }
    }

    private void Envelope(int n)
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
            _d[q] = (dq * dq) + _f[_v[k]];
        }
    }

    private double Intersection(int q, int p) => ((_f[q] + ((double)q * q)) - (_f[p] + ((double)p * p))) / (2.0 * (q - p));
}

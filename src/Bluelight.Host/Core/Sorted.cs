namespace Bluelight.Host.Core;

/// <summary>Searches in arrays kept sorted.</summary>
internal static class Sorted
{
    /// <summary>The index of the first value at or above <paramref name="x"/> in ascending <paramref name="values"/> (their length when none is).</summary>
    public static int FirstAtOrAbove(ReadOnlySpan<float> values, float x)
    {
        int a = 0, z = values.Length;
        while (a < z)
        {
            int m = (a + z) >>> 1;
            if (values[m] < x)
            {
                a = m + 1;
            }
            else
            {
                z = m;
            }
        }

        return a;
    }
}

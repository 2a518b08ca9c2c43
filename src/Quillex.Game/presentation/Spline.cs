namespace Quillex.Game.Presentation;

/// <summary>
/// A one-dimensional cubic Hermite spline through a list of keys, each [value, tangent]. Every
/// sector runs from 0 to 1 on its own and the tangents are not scaled by sector length; two of
/// these (x and y) make the curved flights.
/// </summary>
public class Spline
{
    public List<float[]> keys = new();

    public Spline() { }

    public Spline(float p1, float p2, float p3) => InitSpline(p1, p2, p3);

    public void InitSpline(float p1, float p2, float p3)
    {
        keys = new List<float[]>(3);
        addKey(p1);
        addKey(p2);
        addKey(p3);
        Calculate(false);
    }

    public void addKey(float key) => keys.Add(new[] { key, key });

    /// <summary>Works out the tangents; a cycled spline gets its first key again (the same key) at the end.</summary>
    public void Calculate(bool cycled)
    {
        int n = keys.Count;
        if (n == 0) return;
        if (cycled)
        {
            float before = keys[n - 1][0];
            keys.Add(keys[0]);
            float v0 = keys[0][0], v1 = keys[1][0];
            keys[0][1] = (v0 - before) + ((v1 - v0) - (v0 - before)) * 0.5f;
        }
        else if (n > 1)
        {
            keys[0][1] = keys[1][0] - keys[0][0];
            keys[n - 1][1] = keys[n - 1][0] - keys[n - 2][0];
        }
        for (int i = 1; i < keys.Count - 1; i++)
        {
            float prev = keys[i - 1][0], v = keys[i][0], next = keys[i + 1][0];
            keys[i][1] = (v - prev) + ((next - v) - (v - prev)) * 0.5f;
        }
    }

    public float getSectors() => keys.Count - 1;

    /// <summary>The value at global parameter <paramref name="t"/> (0 to 1 over all sectors).</summary>
    public float getPoint(float t)
    {
        float sectors = getSectors();
        float s = 1f / sectors;
        int i = Sector(t, s);
        if (i >= sectors) return keys[keys.Count - 1][0];
        return getFrame(i, (t - s * i) / s);
    }

    public float getGlobalGradient(float t)
    {
        float sectors = getSectors();
        float s = 1f / sectors;
        int i = Sector(t, s);
        if (i >= sectors) return keys[keys.Count - 1][1];
        return getGradient(i, (t - s * i) / s);
    }

    public float getFrame(int i, float t) => SplineInterpolation(keys[i][0], keys[i + 1][0], keys[i][1], keys[i + 1][1], t);

    public float getGradient(int i, float t) => GetGradient(keys[i][0], keys[i + 1][0], keys[i][1], keys[i + 1][1], t);

    public float SplineInterpolation(float x1, float x2, float r1, float r2, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return (2f * t3 - 3f * t2 + 1f) * x1 + (t3 - 2f * t2 + t) * r1 + (-2f * t3 + 3f * t2) * x2 + (t3 - t2) * r2;
    }

    public float GetGradient(float x1, float x2, float r1, float r2, float t)
    {
        float t2 = t * t;
        return (6f * t2 - 6f * t) * x1 + (3f * t2 - 4f * t + 1f) * r1 + (6f * t - 6f * t2) * x2 + (3f * t2 - 2f * t) * r2;
    }

    public float Get2Keys(int i, int j) => keys[i][j];

    public void Set2Keys(int i, int j, float value) => keys[i][j] = value;

    // Before the first key the first sector is extended backwards rather than read out of range.
    private static int Sector(float t, float s)
    {
        int i = (int)MathF.Floor(t / s);
        return i < 0 ? 0 : i;
    }
}

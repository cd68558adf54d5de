// Checks a screenshot taken through the scope: the lens is a circle centred on the window (its
// edge found by scanning every row and column in from the window's edge, a circle fitted to those
// points), nothing but black shows outside it, its radius is the expected share of the window's
// height, and the reticle's two fine lines cross at the window's centre.
namespace TalonRidge.ScreenCheck;

/// <summary>A box of the window, in fractions of its size, that the check leaves alone (HUD panels drawn over the mask).</summary>
public readonly record struct Box(double X0, double Y0, double X1, double Y1)
{
    public bool Contains(Screen s, int x, int y) =>
        x >= X0 * s.Width && x < X1 * s.Width && y >= Y0 * s.Height && y < Y1 * s.Height;
}

/// <summary>The scope check.</summary>
public static class LensCheck
{
    /// <summary>Pixels this dark count as the mask.</summary>
    public const int BlackPeak = 6;
    /// <summary>How far in pixels the lens centre and the reticle may stray from the window's centre.</summary>
    public const double CentreTolerance = 2.0;

    public sealed record Result(double CentreX, double CentreY, double Radius, double Roundness, int SceneOutside, double CrossX, double CrossY, List<string> Faults)
    {
        public bool Passed => Faults.Count == 0;
        public override string ToString() =>
            $"lens centre ({CentreX:0.0}, {CentreY:0.0}) radius {Radius:0.0} roundness {Roundness:0.00} px, {SceneOutside} scene pixels outside, reticle crosses at ({CrossX:0.0}, {CrossY:0.0})"
            + (Faults.Count == 0 ? "" : ": " + string.Join("; ", Faults));
    }

    /// <summary>Runs the check; <paramref name="radiusFraction"/> is the lens radius over the window height it must have.</summary>
    public static Result Run(Screen s, double radiusFraction, IReadOnlyList<Box> ignore)
    {
        var faults = new List<string>();
        var points = EdgePoints(s, ignore);
        double wx = s.Width / 2.0, wy = s.Height / 2.0;
        if (points.Count < 16)
        {
            faults.Add($"no lens edge found ({points.Count} edge points)");
            return new Result(double.NaN, double.NaN, double.NaN, double.NaN, 0, double.NaN, double.NaN, faults);
        }
        var (cx, cy, r) = FitCircle(points);
        double worst = 0;
        foreach (var (x, y) in points) worst = Math.Max(worst, Math.Abs(Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r));
        if (Math.Abs(cx - wx) > CentreTolerance || Math.Abs(cy - wy) > CentreTolerance)
            faults.Add($"lens centre ({cx:0.0}, {cy:0.0}) is more than {CentreTolerance} px from the window centre ({wx:0.0}, {wy:0.0})");
        if (worst > CentreTolerance) faults.Add($"the lens edge strays {worst:0.0} px from a circle");
        double expected = radiusFraction * s.Height;
        if (Math.Abs(r - expected) > CentreTolerance) faults.Add($"lens radius {r:0.0} px, expected {expected:0.0} ({radiusFraction} of the height)");

        int outside = 0;
        double reach = r + 1.5;
        for (int y = 0; y < s.Height; y++)
            for (int x = 0; x < s.Width; x++)
            {
                double dx = x + 0.5 - cx, dy = y + 0.5 - cy;
                if (dx * dx + dy * dy <= reach * reach || InAny(ignore, s, x, y)) continue;
                if (s.Peak(x, y) > BlackPeak) outside++;
            }
        if (outside > 0) faults.Add($"{outside} pixels of the scene show outside the lens");

        // The fine lines, looked for a quarter of the radius off centre, where no post covers them.
        double crossY = LineCentre(s, (int)(wx + r * 0.25), (int)wy, r * 0.2, horizontal: true);
        double crossX = LineCentre(s, (int)wx, (int)(wy - r * 0.25), r * 0.2, horizontal: false);
        if (double.IsNaN(crossY) || Math.Abs(crossY - wy) > CentreTolerance) faults.Add($"the reticle's horizontal line is at y {crossY:0.0}, not the window centre {wy:0.0}");
        if (double.IsNaN(crossX) || Math.Abs(crossX - wx) > CentreTolerance) faults.Add($"the reticle's vertical line is at x {crossX:0.0}, not the window centre {wx:0.0}");
        if (s.Peak(s.Width / 2, s.Height / 2) > BlackPeak) faults.Add("the window's centre pixel is not on the reticle");
        return new Result(cx, cy, r, worst, outside, crossX, crossY, faults);
    }

    static bool InAny(IReadOnlyList<Box> boxes, Screen s, int x, int y)
    {
        for (int i = 0; i < boxes.Count; i++) if (boxes[i].Contains(s, x, y)) return true;
        return false;
    }

    // The first lit pixel met coming in from each side along every row and column, as the
    // position of its outer edge; a scan that reaches an ignored box first gives no point.
    static List<(double X, double Y)> EdgePoints(Screen s, IReadOnlyList<Box> ignore)
    {
        var points = new List<(double, double)>();
        for (int y = 0; y < s.Height; y++)
        {
            for (int x = 0; x < s.Width / 2; x++)
            {
                if (InAny(ignore, s, x, y)) break;
                if (s.Peak(x, y) > BlackPeak) { points.Add((x, y + 0.5)); break; }
            }
            for (int x = s.Width - 1; x >= s.Width / 2; x--)
            {
                if (InAny(ignore, s, x, y)) break;
                if (s.Peak(x, y) > BlackPeak) { points.Add((x + 1, y + 0.5)); break; }
            }
        }
        for (int x = 0; x < s.Width; x++)
        {
            for (int y = 0; y < s.Height / 2; y++)
            {
                if (InAny(ignore, s, x, y)) break;
                if (s.Peak(x, y) > BlackPeak) { points.Add((x + 0.5, y)); break; }
            }
            for (int y = s.Height - 1; y >= s.Height / 2; y--)
            {
                if (InAny(ignore, s, x, y)) break;
                if (s.Peak(x, y) > BlackPeak) { points.Add((x + 0.5, y + 1)); break; }
            }
        }
        return points;
    }

    // Least-squares circle through the points (algebraic fit: x² + y² + Dx + Ey + F = 0).
    static (double Cx, double Cy, double R) FitCircle(List<(double X, double Y)> pts)
    {
        double sx = 0, sy = 0, sxx = 0, syy = 0, sxy = 0, sz = 0, sxz = 0, syz = 0;
        int n = pts.Count;
        foreach (var (x, y) in pts)
        {
            double z = x * x + y * y;
            sx += x; sy += y; sxx += x * x; syy += y * y; sxy += x * y; sz += z; sxz += x * z; syz += y * z;
        }
        // Normal equations of min Σ(z + Dx + Ey + F)².
        double[,] a = { { sxx, sxy, sx }, { sxy, syy, sy }, { sx, sy, n } };
        double[] b = { -sxz, -syz, -sz };
        var sol = Solve3(a, b);
        double cx = -sol[0] / 2, cy = -sol[1] / 2;
        return (cx, cy, Math.Sqrt(Math.Max(0, cx * cx + cy * cy - sol[2])));
    }

    static double[] Solve3(double[,] a, double[] b)
    {
        double Det(double[,] m) =>
            m[0, 0] * (m[1, 1] * m[2, 2] - m[1, 2] * m[2, 1]) - m[0, 1] * (m[1, 0] * m[2, 2] - m[1, 2] * m[2, 0]) + m[0, 2] * (m[1, 0] * m[2, 1] - m[1, 1] * m[2, 0]);
        double d = Det(a);
        var result = new double[3];
        for (int c = 0; c < 3; c++)
        {
            var m = (double[,])a.Clone();
            for (int r = 0; r < 3; r++) m[r, c] = b[r];
            result[c] = Det(m) / d;
        }
        return result;
    }

    // Centre (in pixel coordinates) of the black run nearest the window's middle along a short
    // scan across the line, or NaN when none is there.
    static double LineCentre(Screen s, int x, int y, double halfSpan, bool horizontal)
    {
        int mid = horizontal ? y : x;
        int lo = (int)(mid - halfSpan), hi = (int)(mid + halfSpan);
        double best = double.NaN;
        int start = -1;
        for (int t = lo; t <= hi + 1; t++)
        {
            bool black = t <= hi && (horizontal ? s.Peak(x, t) : s.Peak(t, y)) <= BlackPeak;
            if (black && start < 0) start = t;
            if (!black && start >= 0)
            {
                double centre = (start + t) / 2.0; // from the run's first pixel edge to its last pixel's far edge
                if (double.IsNaN(best) || Math.Abs(centre - mid) < Math.Abs(best - mid)) best = centre;
                start = -1;
            }
        }
        return best;
    }
}

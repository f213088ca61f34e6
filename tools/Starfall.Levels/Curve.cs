namespace Starfall.Levels;

/// <summary>
/// The planned casual pass rate of each level: a slope from about 95% at the first level to about 35% at the last,
/// a small climb within every ten levels, every tenth level a breather, and each world's last level a hard one.
/// </summary>
public static class Curve
{
    public const double First = 0.95, Last = 0.35, Breather = 0.10, Finale = 0.15, Climb = 0.04;

    public static double Trend(int level) => First + (Last - First) * (level - 1) / 296.0;

    public static double Target(int level)
    {
        double t = Trend(level);
        if (level % 99 == 0) t -= Finale;
        else if (level % 10 == 0) t += Breather;
        else t -= Climb * ((level - 1) % 10) / 8.0;
        return Math.Clamp(t, 0.10, 0.97);
    }

    public static string Kind(int level) => level % 99 == 0 ? "finale" : level % 10 == 0 ? "breather" : "";
}

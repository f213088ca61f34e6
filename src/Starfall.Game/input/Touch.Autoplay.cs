namespace Starfall.Game;

/// <summary>The program's --autoplay: the game plays its own hint moves.</summary>
public sealed partial class Touch
{
    /// <summary>The program's --autoplay: play the hint move each time the hint is shown.</summary>
    public static bool Autoplay;

    /// <summary>Plays the current hint move.</summary>
    public void autoplay()
    {
        if (SupportObj[0] is not { } a || !a.IsAlive() || SupportObj[1] is not { } b || !b.IsAlive()) return;
        if (a.type == 9)
        {
            // as a player's bomb swap: the board model is not swapped, so both dying jewels stay out of it
            StartCoroutine(Editor.DestroyAllType(b));
            JewelSwap(a, b);
            a.Destroying();
            b.Destroying();
        }
        else
        {
            ListSwap(a, b);
            a.JewelProcessing();
            b.JewelProcessing();
            JewelSwap(a, b);
        }
        MovesMade++;
    }
}

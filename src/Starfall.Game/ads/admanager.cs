namespace Starfall.Game;

#pragma warning disable CS8981 // the game's own name for its ad manager

/// <summary>The one ad manager. Until the advertising network is wired in there is none, and callers skip it.</summary>
public sealed class admanager : Component
{
    public static admanager? instance;

    public int InterstitialsAsked;

    public void ShowInterstitial() => InterstitialsAsked++;
}

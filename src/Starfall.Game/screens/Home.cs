namespace Starfall.Game;

/// <summary>The back key on the home screen leaves the game.</summary>
public sealed class Home : Component
{
    protected override void Update()
    {
        if (!Input.backKeyDown) return;
        Input.UseBackKey();
        engine.Quit();
    }
}

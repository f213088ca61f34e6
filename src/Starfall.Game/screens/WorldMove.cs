namespace Starfall.Game;

/// <summary>Slides the world strip to X at 10 units a second; X is -100 while idle. The world in view changes on arrival.</summary>
public sealed class WorldMove : StripMove
{
    public int X = -100;

    protected override float Speed => 10f;
    protected override float Target => X;

    protected override void Arrive()
    {
        WorldTouch.WorldIndex = PageAt(X, WorldTouch.Spacing, 3);
        X = -100;
    }
}

namespace Starfall.Game;

/// <summary>Slides the level strip to X at 7 units a second; X is -100 while idle. The page in view changes on arrival.</summary>
public sealed class GroupMove : StripMove
{
    public float X = -100;

    protected override float Speed => 7f;
    protected override float Target => X;

    protected override void Arrive()
    {
        SelectMapTouch.GroupIndex = PageAt(X, SelectMapTouch.Spacing, WorldData.Groups);
        X = -100;
    }
}

namespace Starfall.Game;

#pragma warning disable CS8981 // the game's own name for it

/// <summary>Slides its object along local x to X at 8 units a second; X is -1 while idle.</summary>
public sealed class button : SlideX
{
    protected override float Speed => 8f;
    protected override float Snap => 0.15f;

    protected override float Value
    {
        get => transform.localPosition.x;
        set { var p = transform.localPosition; transform.localPosition = new Vector3(value, p.y, p.z); }
    }

    public void MoveToX(float x) => Toward(x);
}

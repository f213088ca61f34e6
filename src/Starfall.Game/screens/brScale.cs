namespace Starfall.Game;

#pragma warning disable CS8981 // the game's own name for it

/// <summary>Stretches its object's local x scale to X at 31.6 a second; X is -1 while idle.</summary>
public sealed class brScale : SlideX
{
    protected override float Speed => 31.6f;
    protected override float Snap => 0.45f;

    protected override float Value
    {
        get => transform.localScale.x;
        set { var s = transform.localScale; transform.localScale = new Vector3(value, s.y, s.z); }
    }

    public void ScaleX(float x) => Toward(x);
}

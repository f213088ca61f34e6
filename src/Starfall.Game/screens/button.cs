namespace Starfall.Game;

#pragma warning disable CS8981 // the game's own name for it

/// <summary>Slides its object along local x to X at 8 units a second; X is -1 while idle.</summary>
public sealed class button : Component
{
    public float X = -1;

    protected override void Update()
    {
        if (X != -1 && transform.localPosition.x != X) MoveToX(X);
    }

    public void MoveToX(float x)
    {
        var p = transform.localPosition;
        float at = p.x;
        bool arrived = Slides.Step(ref at, x, 8f * Time.smoothDeltaTime, 0.15f);
        transform.localPosition = new Vector3(at, p.y, p.z);
        if (arrived) X = -1;
    }
}

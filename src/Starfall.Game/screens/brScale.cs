namespace Starfall.Game;

#pragma warning disable CS8981 // the game's own name for it

/// <summary>Stretches its object's local x scale to X at 31.6 a second; X is -1 while idle.</summary>
public sealed class brScale : Component
{
    public float X = -1;

    protected override void Update()
    {
        if (X != -1 && transform.localScale.x != X) ScaleX(X);
    }

    public void ScaleX(float x)
    {
        var s = transform.localScale;
        float at = s.x;
        bool arrived = Slides.Step(ref at, x, 31.6f * Time.smoothDeltaTime, 0.45f);
        transform.localScale = new Vector3(at, s.y, s.z);
        if (arrived) X = -1;
    }
}

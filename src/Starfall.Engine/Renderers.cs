namespace Starfall.Engine;

/// <summary>Draws a sprite centred on its object, tinted by color.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public Color color = Color.white;
    /// <summary>Extra size multipliers on top of the object's scale (a picture stretched to fit).</summary>
    public float width = 1f, height = 1f;
}

/// <summary>The face a label is set in: body text, or the display face of titles, buttons and numbers.</summary>
public enum TextFace : byte { Body, Display }

/// <summary>World-space text. fontSize is the line height in world units.</summary>
public sealed class TextLabel : Component
{
    public string text = "";
    public float fontSize = 0.5f;
    public TextFace face;
    public Color color = Color.white;
    public TextAlign alignment = TextAlign.Center;
}

/// <summary>
/// Everything drawn by this object and its children shows only inside rect (world units): jewels entering the
/// board from above appear at its edge, not over the screen around it.
/// </summary>
public sealed class ClipRect : Component
{
    public Rect rect;
    internal long _frame = -1;
    internal int _index;
}

/// <summary>An axis-aligned box for picking, in the object's local units (scaled with it).</summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 size = new(1, 1);
    public Vector2 offset;

    /// <summary>Does the world point fall inside the box?</summary>
    public bool OverlapPoint(Vector3 world)
    {
        // a box shrunk to nothing on an axis covers nothing (not everything along that axis)
        var scale = transform.lossyScale;
        if (scale.x == 0 || scale.y == 0) return false;
        var local = transform.InverseTransformPoint(world);
        float hx = size.x / 2f, hy = size.y / 2f;
        return local.x >= offset.x - hx && local.x <= offset.x + hx && local.y >= offset.y - hy && local.y <= offset.y + hy;
    }

    /// <summary>The box's centre in world space.</summary>
    public Vector3 center => transform.TransformPoint(new Vector3(offset.x, offset.y, 0));
}

/// <summary>Immediate drawing in screen space after the world (viewport pixels, origin top-left).</summary>
public sealed class Overlay
{
    internal RenderList? List;
    public int ScreenWidth, ScreenHeight;

    public void FillScreen(Color c) => Fill(new Rect(0, 0, ScreenWidth, ScreenHeight), c);

    public void Fill(Rect r, Color c)
    {
        if (List == null || c.a <= 0f) return;
        ref var o = ref List.AddOverlay();
        o.Screen = r; o.Color = c; o.Sprite = null;
    }

    public void Draw(Sprite sprite, Rect r, Color c)
    {
        if (List == null || c.a <= 0f) return;
        ref var o = ref List.AddOverlay();
        o.Screen = r; o.Color = c; o.Sprite = sprite;
    }
}

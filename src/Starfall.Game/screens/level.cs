using System.Globalization;

namespace Starfall.Game;

#pragma warning disable CS8981 // the game's own name for it

/// <summary>One level tile: its number within the world and its stars when open; the locked look, and no tap, when not.</summary>
public sealed class level : Component
{
    public Player map = new();
    public GameObject? star;
    /// <summary>1 is the locked look.</summary>
    public Sprite?[] mapsprite = new Sprite?[2];
    /// <summary>The star row for 0 to 3 stars.</summary>
    public Sprite?[] starSprite = new Sprite?[4];
    public int lvshow;

    protected override void Start()
    {
        var text = transform.childCount > 1 ? transform.GetChild(1).gameObject.GetComponent<TextLabel>() : null;
        if (map.UnLocked)
        {
            // a stored result outside 0..3 shows as the nearest row of stars
            if (star.IsAlive() && star.GetComponent<SpriteRenderer>() is { } sr) sr.sprite = starSprite[Math.Clamp(map.Stars, 0, starSprite.Length - 1)];
            lvshow = MapLoader.ShownLevel(map.Level);
            if (text != null) text.text = lvshow.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            if (GetComponent<SpriteRenderer>() is { } own && mapsprite.Length > 1) own.sprite = mapsprite[1];
            if (star.IsAlive()) star.SetActive(false);
            if (GetComponent<BoxCollider2D>() is { } box) box.enabled = false;
            if (text != null) text.text = "";
        }
    }
}

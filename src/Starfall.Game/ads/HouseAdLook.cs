/*
 * Draws the pictures and words of two advert shapes, a strip and a full-screen card, onto a canvas
 * handed in by the caller. Both shapes alternate by the advert's number: an even one invites the
 * player to the mode not being played, an odd one shows a tip from a shared table. No state is
 * kept between draws; the mode and the art are looked up afresh each time, and nothing is drawn
 * until the art is ready. The card sizes itself from a 480 by 854 reference and hands its pictures
 * to small helpers that fit a background, a sample board or a row of jewels.
 */
using Starfall.Engine.Ads;

namespace Starfall.Game.Ads;

/// <summary>
/// The house network's own adverts, drawn from the game's pictures: a banner strip that invites the player to
/// the other mode or gives a tip, and full-screen cards that do the same with a picture.
/// </summary>
internal sealed class HouseAdLook : IHouseAdLook
{
    static readonly Color Night = new(0.05f, 0.06f, 0.15f, 1f);
    static readonly Color Strip = new(0.09f, 0.07f, 0.22f, 1f);
    static readonly Color Gold = Color.FromRgb(0xFFD764);
    static readonly Color Soft = Color.FromRgb(0xE8ECFF);
    static readonly Color Dim = new(0.72f, 0.76f, 0.92f, 1f);

    /// <summary>Tips that hold for every level: each with the pictures that show it.</summary>
    static readonly (string title, string text, string[] picture)[] Tips =
    [
        ("Four in a line", "Line up four jewels\nto make an area blast.", ["jewel4", "jewel4", "jewel4", "jewel4", "=", "jewel4+pu1"]),
        ("Five in a line", "Five in a line, or two lines\nthat cross, make a colour bomb.", ["jewel2", "jewel2", "jewel2", "jewel2", "jewel2", "=", "jewel9"]),
        ("Colour bomb", "Swap a colour bomb with a jewel\nto clear every jewel of its colour.", ["jewel9", "+", "jewel0", "=", "burst"]),
        ("The star", "Clear every cell, then bring\nthe star down to the bottom row.", ["cell3", "cell2", "cell1", "=", "jewel99"]),
        ("Every second counts", "Each second left on the clock\nadds 500 points to your score.", ["jewel5+pu4", "=", "stargold"]),
    ];

    /// <summary>
    /// Read at each draw, so an invitation follows a change of mode; a mode other than 1 counts as
    /// classic.
    /// </summary>
    static bool Arcade => MapLoader.Mode == 1;

    /// <summary>
    /// Ready needs the sounds as well as the pictures, so adverts wait for both.
    /// </summary>
    public bool CanDraw => GameArt.Ready;

    // whole pixels, so the strip and the play area above it meet on a pixel edge
    public float BannerHeight(int screenWidth, int screenHeight) => MathF.Round(Math.Clamp(screenHeight * 0.066f, 32f, 90f));

    public void DrawBanner(AdCanvas c, Rect r, int number)
    {
        // GameArt.Get builds the whole atlas when it is missing, which would stall this draw;
        // leaving early avoids that.
        if (!GameArt.Ready) return;
        var white = GameArt.Get("white");
        c.Picture(white, r, Strip);
        c.Picture(white, new Rect(r.x, r.y, r.width, Math.Max(1f, r.height * 0.05f)), Gold);
        // The gold line takes the top 5% of the strip, so the middle of the rest lies near 0.525
        // of the height, not 0.5.
        float h = r.height, mid = r.y + h * 0.52f;
        float icon = h * 0.72f;
        bool invite = number % 2 == 0;
        string art = invite ? (Arcade ? "jewel9" : "jewel99") : "jewel4";
        c.Picture(GameArt.Get(art), new Rect(r.x + h * 0.2f, mid - icon / 2f, icon, icon), Color.white);
        float textX = r.x + h * 0.2f + icon + h * 0.2f;
        string title, line;
        if (invite)
        {
            title = Arcade ? "Play Classic" : "Play Arcade";
            line = Arcade ? "One endless board. How far can you go?" : "297 levels in three worlds.";
        }
        else
        {
            // Halving the odd number steps through the tips without gaps: 1, 3, 5, 7, 9 give tips
            // 0 to 4, and 11 starts again at 0.
            var tip = Tips[number / 2 % Tips.Length];
            title = "Tip: " + tip.title;
            // The line breaks are meant for the card; the strip has a single line for this text.
            line = tip.text.Replace('\n', ' ');
        }
        c.Text(title, textX, mid - h * 0.17f, h * 0.3f, Gold, TextAlign.Left);
        c.Text(line, textX, mid + h * 0.19f, h * 0.22f, Soft, TextAlign.Left);
        // the strip says what it is
        c.Text("AD", r.x + r.width - h * 0.25f, r.y + h * 0.22f, h * 0.2f, Dim, TextAlign.Right);
    }

    public void DrawCard(AdCanvas c, in HouseCard card)
    {
        if (!GameArt.Ready) return;
        float w = c.ScreenWidth, h = c.ScreenHeight;
        // The smaller ratio wins, so the reference layout fits both ways: a 960 by 854 window
        // gives 1, not 2.
        float u = Math.Min(w / 480f, h / 854f);   // pixels per reference pixel
        var white = GameArt.Get("white");
        bool invite = card.Number % 2 == 0;
        bool showArcade = !Arcade;

        // Painted from back to front: this opaque fill must come first, since the sky above it is
        // only 55% opaque and is left out when its picture is missing.
        c.Picture(white, new Rect(0, 0, w, h), Night);
        var sky = GameArt.Get(invite ? (showArcade ? "bg0" : "bgclassic") : "bghome");
        Cover(c, sky, w, h, new Color(1, 1, 1, 0.55f));

        c.Text("ADVERT", 16 * u, 22 * u, 15 * u, Dim, TextAlign.Left);
        // Rounded up and held at 1 or more: 4.2 seconds left reads 5, and 0 still reads 1.
        string timer = card.Kind == AdKind.RewardedVideo ? $"Reward in {Math.Max(1, (int)MathF.Ceiling(card.SecondsLeft))}"
            : $"Closes in {Math.Max(1, (int)MathF.Ceiling(card.SecondsLeft))}";
        c.Text(timer, w - 16 * u, 22 * u, 15 * u, Dim, TextAlign.Right);

        float pw = Math.Min(w * 0.9f, 430 * u), ph = Math.Min(h * 0.7f, 560 * u);
        // Raised by 10 units from the centre: at the reference size the panel runs from 137 to
        // 697, clear of the closing hint at 820.
        var panel = new Rect((w - pw) / 2f, (h - ph) / 2f - 10 * u, pw, ph);
        c.Picture(GameArt.Get("panel"), panel, Color.white);
        float cx = w / 2f, top = panel.y;

        if (invite)
        {
            c.Text(showArcade ? "ARCADE" : "CLASSIC", cx, top + 70 * u, 46 * u, Gold);
            c.Text(showArcade ? "297 levels in three worlds" : "One endless board", cx, top + 118 * u, 20 * u, Soft);
            MiniBoard(c, cx, top + ph * 0.485f, Math.Min(pw * 0.56f, 236 * u), showArcade);
            c.Text(showArcade
                    ? "Clear the cells, bring the star down,\nand earn up to three stars a level."
                    : "Fill the bar to level up.\nThe game ends when no move is left.",
                cx, top + ph - 76 * u, 19 * u, Soft);
        }
        else
        {
            var tip = Tips[card.Number / 2 % Tips.Length];
            c.Text("TIP", cx, top + 62 * u, 40 * u, Gold);
            c.Text(tip.title, cx, top + 108 * u, 22 * u, Soft);
            // The row may fill 80% of the panel: at the reference size six pictures keep the full
            // 56 units, while seven shrink to 344 / 7, about 49.
            Row(c, tip.picture, cx, top + ph * 0.48f, Math.Min(56 * u, pw * 0.8f / tip.picture.Length));
            c.Text(tip.text, cx, top + ph - 110 * u, 21 * u, Soft);
        }
        c.Text("Click or press Esc to close", cx, h - 34 * u, 16 * u, Dim);
    }

    /// <summary>
    /// Scales by the larger ratio, so the picture fills the screen without distortion and overhangs
    /// equally on two opposite sides. A square picture on 480 by 854 becomes 854 by 854, starting
    /// at x = -187.
    /// </summary>
    static void Cover(AdCanvas c, Sprite? s, float w, float h, Color tint)
    {
        // A zero width would make the division below meaningless.
        if (s == null || s.WorldWidth <= 0) return;
        float k = Math.Max(w / s.WorldWidth, h / s.WorldHeight);
        float sw = s.WorldWidth * k, sh = s.WorldHeight * k;
        c.Picture(s, new Rect((w - sw) / 2f, (h - sh) / 2f, sw, sh), tint);
    }

    /// <summary>A small board of the mode: cells to clear and the star for arcade, a full board of jewels for classic.</summary>
    static void MiniBoard(AdCanvas c, float cx, float cy, float width, bool arcade)
    {
        const int cols = 5, rows = 5;
        float cell = width / cols;
        float x0 = cx - width / 2f, y0 = cy - cell * rows / 2f;
        // The frame reaches 0.15 of a cell past the grid on each side, hence 0.3 more in width and
        // height.
        c.Picture(GameArt.Get("board"), new Rect(x0 - cell * 0.15f, y0 - cell * 0.15f, width + cell * 0.3f, cell * rows + cell * 0.3f), Color.white);
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < cols; x++)
            {
                var r = new Rect(x0 + x * cell, y0 + y * cell, cell, cell);
                if (arcade)
                {
                    // the clears still to do step down towards the bottom, where the star waits
                    int layer = Math.Clamp(3 - (x + y) % 4, 0, 3);
                    // The layer repeats along the diagonals: 3 in the top left corner, then 2, 1,
                    // 0, and 3 again where x + y is 4. The star's cell (2, 4) gets 1.
                    c.Picture(GameArt.Get("cell" + layer), r, Color.white);
                    // neighbours always differ, so the little board shows no run
                    string jewel = x == 2 && y == rows - 1 ? "jewel99" : "jewel" + (x + 2 * y) % 6;
                    // Drawn after the cell and smaller than it, so the cell's edge stays visible
                    // around the jewel.
                    Inset(c, GameArt.Get(jewel), r, 0.84f);
                }
                else Inset(c, GameArt.Get("jewel" + (3 * x + 2 * y) % 7), r, 0.86f);
            }
        float barY = y0 + cell * rows + cell * 0.45f;
        if (!arcade)
        {
            c.Picture(GameArt.Get("classicbar"), new Rect(x0, barY, width, cell * 0.42f), Color.white);
            c.Picture(GameArt.Get("classicbarfill"), new Rect(x0 + width * 0.02f, barY + cell * 0.08f, width * 0.6f, cell * 0.26f), Color.white);
        }
        else
        {
            // Stars are spaced 1.1 widths apart, with the middle one centred on cx.
            float star = cell * 0.9f;
            for (int i = 0; i < 3; i++)
                c.Picture(GameArt.Get("stargold"), new Rect(cx + (i - 1) * star * 1.1f - star / 2f, barY - star * 0.15f, star, star), Color.white);
        }
    }

    /// <summary>Pictures in a row; "a+b" draws b over a; other short words are drawn as text.</summary>
    static void Row(AdCanvas c, string[] items, float cx, float cy, float size)
    {
        float x = cx - size * items.Length / 2f;
        foreach (var item in items)
        {
            var r = new Rect(x, cy - size / 2f, size, size);
            // Single characters must be caught before the split: "+" would otherwise fall apart
            // into two empty picture names.
            if (item.Length <= 1) c.Text(item, x + size / 2f, cy, size * 0.7f, Gold);
            else foreach (var layer in item.Split('+')) Inset(c, GameArt.Get(layer), r, 0.92f);
            x += size;
        }
    }

    /// <summary>
    /// Centres the picture in r at the share k of its size: 0.84 leaves a margin of 8% on each
    /// side.
    /// </summary>
    static void Inset(AdCanvas c, Sprite? s, Rect r, float k)
    {
        float iw = r.width * k, ih = r.height * k;
        c.Picture(s, new Rect(r.x + (r.width - iw) / 2f, r.y + (r.height - ih) / 2f, iw, ih), Color.white);
    }
}

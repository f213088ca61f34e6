using Starfall.Engine;

namespace Starfall.Art;

// The catalogue: every picture of the game, by name. Sizes are in world units as seen on screen when the
// object carrying the sprite is shown at the scale given (1 unless said); a cell is one unit, the board
// 7 x 9. Light always falls from the top left. All of it packs onto one 2048 page.
//
// Board
//   jewel0 .. jewel6   the seven stones, 1 x 1 picture, the stone 0.84-0.94 across, each its own outline:
//                      0 red round, 1 orange square, 2 yellow wide hexagon, 3 green diamond,
//                      4 blue triangle, 5 purple tall octagon, 6 white teardrop
//   jewel9             colour bomb: dark orb with a rainbow swirl (same size as a stone)
//   jewel99            the star: gold five-pointed star
//   pu1 .. pu4         power-up overlays drawn over a stone at scale 1 (1 x 1): 1 area blast (hot ring
//                      with spikes), 2 row strike (a streak of light along the row), 3 column strike (upright),
//                      4 clock (small clock face in the middle)
//   cell3, cell2, cell1  rose, blue, mint rounded tiles, nearly solid; cell0 (cleared) a dark empty slot. Shown
//                      at the cell scale 1.98 x 1.945 they cover one unit, the tile 0.94 of it
//   backingrim, backingbody  the board's backing, laid once a cell: rim squares 1.26 across, body squares 1.18
//                      over them; their union follows the level's outline (scale 1)
//   pips1 .. pips3     the clears a cell still needs, dots across its top left corner, 0.34 x 0.34 centred at
//                      the cell's (-0.3, 0.3) (scale 1, in front of the jewels)
//   lockshade          dark bars and a small padlock over a cell that a lock above keeps empty; at the cell scale
//   lock               chains crossed over the cell and a gold padlock; one unit at the cell scale
//                      (its layer object at local scale 1 under the cell)
//   ice                frosted pane; one unit at the cell scale times the ice layer's 0.4 x 0.41
//   lockshard, iceshard  pieces for the breaking animations, about 0.3 units at world scale 1
//   selected           glowing frame round a cell; 1.04 units at the cell scale (a child of the cell)
//   hint               soft halo round a hinted stone, 1.2 units at scale 1
//   hand               a pointing glove 0.8 x 0.8 that shows a first move, its fingertip 0.12 left and 0.34 up of
//                      its middle
//   hintarrow          the swap a long-waiting hint shows: a white double arrow in a gold glow, 0.9 x 0.42, across
//                      the edge between the two stones (turned 90 degrees for an upright pair)
//   cursor             the keyboard cursor: the menus' focus ring on the cell's edge; 1.36 units at the cell scale
//
// Effects (scale 1 unless said)
//   burst              area-blast explosion, 3 x 3
//   beamrow, beamcol   lightning across the board: 7.6 x 0.9 and 0.9 x 9.6
//   bolt               strike on one stone: a bolt from above crackling out at the centre, 1.6 x 1.6
//   spark              small four-pointed particle, 0.36
//   flash              a soft white glow that fades to nothing at its edge, 2 x 2, stretched over what a blast
//                      or strike clears
//   mark1              area-blast marker: fiery halo, 1.1 across at its marker scale 2 x 2
//   mark2, mark3       row and column strike markers: a band of light with outward chevrons, 1.1 long
//                      (drawn upright; the single strike marker template turned by 110 or 20 degrees
//                      can use either)
//   mark4              clock marker: clock face low on the right of the stone with a halo, 1 x 1
//   mark9              colour-bomb marker, shown instead of the stone: the orb in a rainbow halo,
//                      1.2 across at its marker scale 1.44
//   markstar           star marker, shown instead of the star jewel: gold star in a warm glow, 1.2
//   score0 .. score12  badges behind the score pop-ups, 1.2 x 0.76, rising with the combo step: blue,
//                      green, lime, orange, red, magenta, then gold with rays and sparkles at 12. The number
//                      is text drawn on top (white with a dark outline reads on all of them)
//   flystar            flying star with its glow, 1 x 1
//   startrail          its trail, 2 x 0.5, head at the right end: turn it to the direction of flight and
//                      put its right end at the star
//
// Screens
//   bg0, bg1, bg2      world backgrounds: violet nebula, teal ocean night, amber dusk; 10.4 x 13.4, the play
//                      area and a margin; a Backdrop mirrors them out to the edges of any wider or taller screen
//   bgclassic, bghome  the same size: blue-magenta sky, home sky with shooting stars (the loading screen's
//                      dim sky with a glow in the middle is the same size, on a page of its own: LoadingArt)
//   bg0wide, bg1wide, bg2wide, bghomewide  the same skies going on past those pictures, about 34 x 16 at the 11
//                      pixels a unit they compute their smooth part at, starless: a Backdrop shows the parts
//                      around its middle picture
//   skystars           stars on a clear ground, a quarter of a sky picture's height and half its width, laid
//                      in a grid over the wide sky
//   board              backing panel under the cells, 7.3 x 9.3 (the 7 x 9 grid plus a rim)
//   panel              dialog panel with a gold rim, 6 x 6.8
//   hud                the HUD's plate across the top of the play area, 7.3 x 2, solid, slim gold rim
//   plate              dark glass strip with a thin gold edge for a line of text, 6.6 x 0.8
//   button, buttonpressed            wide candy button 2.8 x 1, the label drawn as text on it
//   buttonround, buttonroundpressed  round button 1.1 x 1.15; an icon goes on top. Pressed looks sit
//                      0.035 lower: move the icon or label down as much
//   icplay icpause icmusic icmusicoff icsound icsoundoff ichome icrestart icnext icback icrate
//   icclassic iclock   white icons, 0.72 x 0.72, for the round buttons (icclassic: infinity)
//   dlghome dlgplay dlgrestart dlgrestartmain dlgnext  the dialogs' round buttons with their icon drawn in,
//                      1.5 x 1.55: blue, green for the main button (play, next, restartmain); each also
//                      as ...pressed (lower, darker) and ...hover (lighter, with a bright ring)
//   stargold, stargray result stars 1.3 x 1.3: gold, and an empty slot for a star not won
//   confetti           a white paper piece 0.22 x 0.13, tinted by the win dialog's celebration
//   badge              a gold pill 2.6 x 0.66 for "New best!", the words drawn dark as text on it
//   tile0 .. tile2, tilelocked  level tiles 0.92 x 1.06 in each world's colours (violet, teal, amber): the number
//                      goes on the upper part (about 0.12 above the centre), the star row in the well 0.31 below
//                      the centre; the locked one, the same in every world, shows a padlock
//   tilestar0 .. tilestar3  star rows for the tiles (0 to 3 gold of 3), 0.8 x 0.29; a star not won is a dark
//                      socket with a light rim
//   dot, dotactive     page dots 0.3 x 0.3; dot0 .. dot2 and dotactive0 .. dotactive2 the same in a world's colours
//   timebar, classicbar  bar frames 6 x 0.5
//   timebarfill, classicbarfill  bar fills 0.2 x 0.31, even along x: at the full x scale of 28.2 they are
//                      5.64 long and fill the frame's inside. They are drawn centred, so keep the left end
//                      fixed by moving the fill as it is scaled. timebarfillamber, timebarfillred: the same
//                      in amber (under 30 s left) and red (under 10 s)
//   digit0 .. digit9   banner numerals in thick gold, 0.8 x 1.2 each
//   nomove             no-move notice panel 5.4 x 1.5, the words drawn as text on it
//   logo               the title STARFALL with a falling star, 6.6 x 2.2
//   world0 .. world2   planets for the world buttons: ringed violet giant, ocean world, amber desert; 2.8
//   white              8 x 8 white pixels, one unit: tint and stretch it for fades and flat fills
//
// Menus
//   btnarcade, btnarcadepressed, btnclassic, btnclassicpressed  mode buttons 4.8 x 1.5, warm gold and cool
//                      teal; the label is drawn as text on them
//   btnhowto, btnhowtopressed, sheenhowto  the home screen's "How to play" pill 3.2 x 0.86 in a quieter violet, its
//                      pressed look and its hover sheen; the label is drawn as text on it
//   modestar, modeclassic  their icons: jewel99 and icclassic again, the same drawings at the same size, on the
//                      menus' page so that the home screen needs nothing of a round's page
//   btnsoundon btnsoundoff btnmusicon btnmusicoff btnrate btnback btnbackpressed  round buttons 1.1 x 1.15
//                      with their icon drawn in; a switch that is off is grey
//   btnmotionon btnmotionoff, and each ...pressed  the motion switch (a jewel between shake lines; off: slashed
//                      and grey, the game's reduced motion), and its pressed looks, lower and darker
//   sheenwide, sheenround  hover sheens: white outlines of a mode and a round button, laid over them faintly
//   emblem             the tool row's closed end at its hinge, flat glass with a faint star, 0.9 x 0.9
//   toolband           a slice of the tool row's glass band, 0.16 x 0.9, even along x because it is stretched
//   toolcap            the band's round end, 0.9 x 0.9
//   glowband           a soft white glow 7.3 x 2.6, tinted by the scene that shows it
//   titleglow          a soft white oval 7 x 2.4 that fades to nothing at its edges, behind the menus' titles
//   noticeplate        the plate's dark glass and gold edge, 6.8 x 1.5, under a notice on the level page
//   title0 .. title2   world titles, "WORLD n" in gold on a ribbon of the world's colour, 5.4 x 1.4
//   worldcard          a world's glass card 4.3 x 5.5 with a well for its counter at the bottom; sheencard its
//                      hover sheen (tinted dark, the veil over a locked card); worldlock the big padlock on it, 2 x 2.1
//   sheentile          a tile's hover sheen, 0.92 x 1.06 like the tile; tilehalo the glow round the tile of the
//                      level to play next, 1.3 x 1.45
//   cursorwide cursorround cursorcard cursortile  the keyboard's frame round a mode button (5 x 1.7), a round
//                      button (1.3 x 1.3), a world card (4.5 x 5.7) and a tile at the level page's scale
//                      (1.36 x 1.54); stretched a little to fit what they surround

public sealed partial class ArtBook
{
    /// <summary>Every picture's name, pixels-per-unit and drawing, unpacked: for benchmarks and tools.</summary>
    internal static IReadOnlyList<(string Name, float Ppu, Func<Picture> Draw)> Recipes() =>
        Catalogue(new CanvasPool()).Select(j => (j.Name, j.Frame.Ppu, (Func<Picture>)j.Draw)).ToList();

    /// <summary>
    /// How the named pictures are drawn and at what size, for a page of their own that must not wait for this
    /// book (the loading screen's): the very same drawing, which a frame of another pixels-per-unit draws sharper
    /// or smaller.
    /// </summary>
    internal static Dictionary<string, (Frame Frame, Func<Frame, Picture> Paint)> Recipes(params string[] names)
    {
        var jobs = Catalogue(new CanvasPool());
        return names.ToDictionary(n => n, n => jobs.Find(j => j.Name == n) is { } j ? (j.Frame, j.Paint)
            : throw new KeyNotFoundException($"the art book has no picture named '{n}'"));
    }

    static List<Job> Catalogue(CanvasPool pool)
    {
        var jobs = new List<Job>();
        void Add(string name, Frame f, Func<Frame, Picture> draw) => jobs.Add(new Job(name, f, draw, pool));

        // Board pieces are drawn for the scale their objects are shown at; see the catalogue above.
        const float CellX = 1.98f, CellY = 1.945f;

        // Backgrounds first: they are the largest, so the parallel run starts on them.
        var sky = Backdrops.Size;
        Add("bg0", sky, f => Backdrops.Background(f, Backdrops.Violet));
        Add("bg1", sky, f => Backdrops.Background(f, Backdrops.Ocean));
        Add("bg2", sky, f => Backdrops.Background(f, Backdrops.Dusk));
        Add("bgclassic", sky, f => Backdrops.Background(f, Backdrops.Classic));
        Add("bghome", sky, f => Backdrops.Background(f, Backdrops.Home, fallingStars: true, centreGlow: true));
        // the skies past the play area: small, smooth and without stars, and a star tile laid over them
        var wide = Backdrops.WideSize;
        Add("bg0wide", wide, f => Backdrops.Wide(f, Backdrops.Violet, sky));
        Add("bg1wide", wide, f => Backdrops.Wide(f, Backdrops.Ocean, sky));
        Add("bg2wide", wide, f => Backdrops.Wide(f, Backdrops.Dusk, sky));
        Add("bghomewide", wide, f => Backdrops.Wide(f, Backdrops.Home, sky, centreGlow: true));
        var stars = new Frame(sky.W / 2, (int)MathF.Round(sky.H / 4f), sky.Ppu, 1f, 1f);
        Add("skystars", stars, f => Backdrops.StarTile(f, 71));
        Add("board", Frame.Units(7.3f, 9.3f, 40), BoardArt.Backing);
        Add("panel", Frame.Units(6f, 6.8f, 84), UiArt.Panel);
        Add("hud", Frame.Units(7.3f, 2f, 80), UiArt.HudPanel);
        Add("plate", Frame.Units(6.6f, 0.8f, 80), UiArt.Plate);
        Add("logo", Frame.Units(6.6f, 2.2f, 100), UiArt.Logo);
        for (int w = 0; w < 3; w++)
        {
            int world = w;
            Add("world" + w, Frame.Units(2.8f, 2.8f, 96), f => Backdrops.Planet(f, world));
        }

        var gem = Frame.Units(1, 1, 128);
        for (int c = 0; c < 7; c++)
        {
            int colour = c;
            Add("jewel" + c, gem, f => Jewels.Gem(f, colour));
        }
        Add("jewel9", gem, Jewels.Bomb);
        Add("jewel99", gem, f => Jewels.Star(f));
        Add("pu1", gem, EffectArt.AreaBlast);
        Add("pu2", gem, f => EffectArt.Strike(f, vertical: false));
        Add("pu3", gem, f => EffectArt.Strike(f, vertical: true));
        Add("pu4", gem, f => EffectArt.Clock(f, 0.21f));

        var cell = Frame.Fit(120, 1, 1, CellX, CellY);
        for (int t = 0; t <= 3; t++)
        {
            int type = t;
            Add("cell" + t, cell, f => BoardArt.Cell(f, type));
        }
        Add("lockshade", cell, BoardArt.LockShade);
        Add("backingrim", Frame.Units(1.26f, 1.26f, 48), BoardArt.BackingRim);
        Add("backingbody", Frame.Units(1.18f, 1.18f, 48), BoardArt.BackingBody);
        for (int n = 1; n <= 3; n++)
        {
            int count = n;
            Add("pips" + n, Frame.Units(0.34f, 0.34f, 160), f => BoardArt.Pips(f, count));
        }
        Add("lock", Frame.Fit(128, 1, 1, CellX, CellY), BoardArt.Lock);
        Add("ice", Frame.Fit(128, 1, 1, CellX * 0.4f, CellY * 0.41f), BoardArt.Ice);
        Add("lockshard", Frame.Units(0.32f, 0.32f, 128), BoardArt.LockShard);
        Add("iceshard", Frame.Units(0.32f, 0.32f, 128), BoardArt.IceShard);
        Add("selected", Frame.Fit(128, 1.04f, 1.04f, CellX, CellY), BoardArt.Selected);
        Add("hint", Frame.Units(1.2f, 1.2f, 100), BoardArt.Hint);
        Add("hintarrow", Frame.Units(0.9f, 0.42f, 128), BoardArt.HintArrow);
        Add("hand", Frame.Units(0.8f, 0.8f, 128), BoardArt.Hand);
        Add("cursor", Frame.Fit(168, 1.36f, 1.36f, CellX, CellY), BoardArt.Cursor);

        Add("burst", Frame.Units(3, 3, 64), EffectArt.Burst);
        Add("beamrow", Frame.Units(7.6f, 0.9f, 64), f => EffectArt.Beam(f, vertical: false, 101));
        Add("beamcol", Frame.Units(0.9f, 9.6f, 64), f => EffectArt.Beam(f, vertical: true, 202));
        Add("bolt", Frame.Units(1.6f, 1.6f, 96), EffectArt.Bolt);
        Add("spark", Frame.Units(0.36f, 0.36f, 96), EffectArt.Spark);
        Add("flash", Frame.Units(2f, 2f, 32), EffectArt.Flash);
        Add("mark1", Frame.Fit(128, 1.1f, 1.1f, 2, 2), EffectArt.AreaMarker);
        Add("mark2", Frame.Units(1.1f, 0.45f, 128), f => EffectArt.StrikeMarker(f, vertical: false));
        Add("mark3", Frame.Units(0.45f, 1.1f, 128), f => EffectArt.StrikeMarker(f, vertical: true));
        Add("mark4", gem, EffectArt.ClockMarker);
        Add("mark9", Frame.Fit(154, 1.2f, 1.2f, 1.44f, 1.44f), EffectArt.BombMarker);
        Add("markstar", Frame.Units(1.2f, 1.2f, 128), EffectArt.StarMarker);
        for (int k = 0; k <= 12; k++)
        {
            int step = k;
            Add("score" + k, Frame.Units(1.2f, 0.76f, 128), f => EffectArt.ScoreBadge(f, step));
        }
        Add("flystar", gem, EffectArt.FlyStar);
        Add("startrail", Frame.Units(2f, 0.5f, 96), EffectArt.StarTrail);

        Add("button", Frame.Units(2.8f, 1f, 100), f => UiArt.Button(f, round: false, pressed: false));
        Add("buttonpressed", Frame.Units(2.8f, 1f, 100), f => UiArt.Button(f, round: false, pressed: true));
        Add("buttonround", Frame.Units(1.1f, 1.15f, 110), f => UiArt.Button(f, round: true, pressed: false));
        Add("buttonroundpressed", Frame.Units(1.1f, 1.15f, 110), f => UiArt.Button(f, round: true, pressed: true));
        foreach (var icon in Icons)
        {
            string name = icon;
            Add(name, Frame.Units(0.72f, 0.72f, 128), f => UiArt.Icon(f, name));
        }
        var dialogButton = Frame.Units(1.5f, 1.55f, 110);
        foreach (var (name, icon, main) in DialogButtons)
            foreach (var (suffix, look) in new[] { ("", ButtonLook.Normal), ("pressed", ButtonLook.Pressed), ("hover", ButtonLook.Hover) })
                Add("dlg" + name + suffix, dialogButton, f => UiArt.DialogButton(f, icon, main, look));
        Add("stargold", Frame.Units(1.3f, 1.3f, 120), f => UiArt.ResultStar(f, gold: true));
        Add("confetti", Frame.Units(0.22f, 0.13f, 128), UiArt.Confetti);
        Add("badge", Frame.Units(2.6f, 0.66f, 100), UiArt.Badge);
        Add("stargray", Frame.Units(1.3f, 1.3f, 120), f => UiArt.ResultStar(f, gold: false));
        for (int w = 0; w < 3; w++)
        {
            int world = w;
            Add("tile" + w, Frame.Units(0.92f, 1.06f, 110), f => UiArt.Tile(f, locked: false, world));
            Add("dot" + w, Frame.Units(0.3f, 0.3f, 128), f => UiArt.Dot(f, active: false, world));
            Add("dotactive" + w, Frame.Units(0.3f, 0.3f, 128), f => UiArt.Dot(f, active: true, world));
        }
        Add("tilelocked", Frame.Units(0.92f, 1.06f, 110), f => UiArt.Tile(f, locked: true));
        for (int n = 0; n <= 3; n++)
        {
            int count = n;
            Add("tilestar" + n, Frame.Units(0.8f, 0.29f, 128), f => UiArt.TileStars(f, count));
        }
        Add("dot", Frame.Units(0.3f, 0.3f, 128), f => UiArt.Dot(f, active: false));
        Add("dotactive", Frame.Units(0.3f, 0.3f, 128), f => UiArt.Dot(f, active: true));
        Add("timebar", Frame.Units(6f, 0.5f, 96), f => UiArt.BarFrame(f, classic: false));
        Add("timebarfill", new Frame(32, 50, 160, 1, 1), f => UiArt.BarFill(f, classic: false));
        Add("timebarfillamber", new Frame(32, 50, 160, 1, 1), f => UiArt.BarFill(f, UiArt.AmberFill));
        Add("timebarfillred", new Frame(32, 50, 160, 1, 1), f => UiArt.BarFill(f, UiArt.RedFill));
        Add("classicbar", Frame.Units(6f, 0.5f, 96), f => UiArt.BarFrame(f, classic: true));
        Add("classicbarfill", new Frame(32, 50, 160, 1, 1), f => UiArt.BarFill(f, classic: true));
        for (int d = 0; d <= 9; d++)
        {
            int digit = d;
            Add("digit" + d, Frame.Units(0.8f, 1.2f, 128), f => UiArt.Digit(f, digit));
        }
        Add("nomove", Frame.Units(5.4f, 1.5f, 80), UiArt.NoMove);
        Add("white", new Frame(8, 8, 8, 1, 1), _ => UiArt.White());

        var mode = Frame.Units(4.8f, 1.5f, 100);
        Add("btnarcade", mode, f => UiArt.Button(f, round: false, pressed: false, MenuArt.ArcadeColours));
        Add("btnarcadepressed", mode, f => UiArt.Button(f, round: false, pressed: true, MenuArt.ArcadeColours));
        Add("btnclassic", mode, f => UiArt.Button(f, round: false, pressed: false, MenuArt.ClassicColours));
        Add("btnclassicpressed", mode, f => UiArt.Button(f, round: false, pressed: true, MenuArt.ClassicColours));
        Add("sheenwide", Frame.Units(4.8f, 1.5f, 50), f => MenuArt.ButtonSheen(f, round: false));
        var howTo = Frame.Units(3.2f, 0.86f, 100);
        Add("btnhowto", howTo, f => UiArt.Button(f, round: false, pressed: false, MenuArt.HowToColours));
        Add("btnhowtopressed", howTo, f => UiArt.Button(f, round: false, pressed: true, MenuArt.HowToColours));
        Add("sheenhowto", Frame.Units(3.2f, 0.86f, 50), f => MenuArt.ButtonSheen(f, round: false));
        // the round's own drawings at the round's size, copied here so the home screen never uploads a round's page
        Add("modestar", gem, f => Jewels.Star(f));
        Add("modeclassic", Frame.Units(0.72f, 0.72f, 128), f => UiArt.Icon(f, "icclassic"));
        var round = Frame.Units(1.1f, 1.15f, 110);
        Add("btnsoundon", round, f => MenuArt.IconButton(f, "icsound", pressed: false));
        Add("btnsoundoff", round, f => MenuArt.IconButton(f, "icsoundoff", pressed: false, off: true));
        Add("btnmusicon", round, f => MenuArt.IconButton(f, "icmusic", pressed: false));
        Add("btnmusicoff", round, f => MenuArt.IconButton(f, "icmusicoff", pressed: false, off: true));
        Add("btnrate", round, f => MenuArt.IconButton(f, "icrate", pressed: false));
        foreach (var (state, icon, off) in new[] { ("on", "icmotion", false), ("off", "icmotionoff", true) })
            foreach (var (suffix, pressed) in new[] { ("", false), ("pressed", true) })
                Add("btnmotion" + state + suffix, round, f => MenuArt.IconButton(f, icon, pressed, off));
        Add("btnback", round, f => MenuArt.IconButton(f, "icback", pressed: false));
        Add("btnbackpressed", round, f => MenuArt.IconButton(f, "icback", pressed: true));
        Add("sheenround", round, f => MenuArt.ButtonSheen(f, round: true));
        Add("emblem", Frame.Units(0.9f, 0.9f, 100), MenuArt.Emblem);
        Add("toolband", new Frame(16, 90, 100, 1, 1), MenuArt.ToolBand);
        Add("toolcap", Frame.Units(0.9f, 0.9f, 100), MenuArt.ToolCap);
        Add("glowband", Frame.Units(7.3f, 2.6f, 32), MenuArt.GlowBand);
        Add("titleglow", Frame.Units(7f, 2.4f, 32), MenuArt.TitleGlow);
        Add("noticeplate", Frame.Units(6.8f, 1.5f, 70), UiArt.Plate);
        for (int w = 0; w < 3; w++)
        {
            int world = w;
            Add("title" + w, Frame.Units(5.4f, 1.4f, 84), f => MenuArt.WorldTitle(f, world));
        }
        var card = Frame.Units(4.3f, 5.5f, 70);
        Add("worldcard", card, MenuArt.WorldCard);
        Add("worldlock", Frame.Units(2f, 2.1f, 80), MenuArt.WorldLock);
        Add("sheencard", Frame.Units(4.3f, 5.5f, 30), f => MenuArt.PanelSheen(f, 0.1f, 0.45f));
        Add("sheentile", Frame.Units(0.92f, 1.06f, 110), f => MenuArt.PanelSheen(f, 0.05f, 0.16f));
        Add("tilehalo", Frame.Units(1.3f, 1.45f, 100), MenuArt.TileHalo);
        Add("cursorwide", Frame.Units(5f, 1.7f, 80), f => MenuArt.Cursor(f, 0.72f));
        Add("cursorround", Frame.Units(1.3f, 1.3f, 100), f => MenuArt.Cursor(f, 0.55f));
        Add("cursorcard", Frame.Units(4.5f, 5.7f, 60), f => MenuArt.Cursor(f, 0.5f));
        Add("cursortile", Frame.Units(1.36f, 1.54f, 100), f => MenuArt.Cursor(f, 0.22f));
        return jobs;
    }

    static readonly (string name, string icon, bool main)[] DialogButtons =
    {
        ("home", "ichome", false), ("play", "icplay", true), ("restart", "icrestart", false),
        ("restartmain", "icrestart", true), ("next", "icnext", true),
    };

    static readonly string[] Icons =
    {
        "icplay", "icpause", "icmusic", "icmusicoff", "icsound", "icsoundoff", "ichome",
        "icrestart", "icnext", "icback", "icrate", "icclassic", "iclock",
    };
}

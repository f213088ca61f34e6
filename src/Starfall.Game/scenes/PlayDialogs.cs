using static Starfall.Game.SceneKit;

namespace Starfall.Game;

/// <summary>
/// The play scene's three dialogs, each a hidden tree under its root: a dim over the round (which also catches
/// the pointer), the window, its labels, and a row of round buttons with a caption under each.
/// </summary>
public static class PlayDialogs
{
    static readonly Color Gold = Color.FromRgb(0xFFD764);
    static readonly Color Soft = Color.FromRgb(0xE8ECFF);
    static readonly Color Faint = Color.FromRgb(0xB4B0E0);

    /// <summary>Buttons sit in a row scaled this much, so the classic pause layout (0.6 either side) has room.</summary>
    const float RowScale = 1.6f;

    public static GameObject Pause(GameEngine e)
    {
        var (root, window) = Root(e, "PauseUI", 6.0f);
        var ui = root.AddComponent<PauseUI>();
        ui.pauseUI = root;
        ui.br = window;
        Label(e, "Title", window.transform, new Vector3(0, 2.05f, -0.05f), "PAUSED", 0.74f, Gold).In(Display);
        ui.Info = new[]
        {
            Label(e, "Where", window.transform, new Vector3(0, 1.22f, -0.05f), "", 0.44f, Soft),
            Label(e, "SoFar", window.transform, new Vector3(0, 0.72f, -0.05f), "", SmallText, Faint),
        };
        Row(e, window, ui, -0.62f, ("menu", "home", "Menu", -1.2f), ("resume", "play", "Resume", 0f), ("restart", "restart", "Restart", 1.2f));
        KeyHints(Label(e, "Keys", window.transform, new Vector3(0, -2.42f, -0.05f), "← → choose  ·  Esc plays on", SmallText, Faint));
        return root;
    }

    public static GameObject Win(GameEngine e)
    {
        var (root, window) = Root(e, "WinUI", 8.2f);
        var ui = root.AddComponent<WinUI>();
        Label(e, "Title", window.transform, new Vector3(0, 3.35f, -0.05f), "WELL DONE!", 0.7f, Gold).In(Display);
        Label(e, "Level", window.transform, new Vector3(0, 2.65f, -0.05f), LevelLine("complete"), 0.42f, Soft);

        var stars = Obj(e, "Stars", window.transform, new Vector3(0, 1.45f, -0.05f));
        ui.StarParent = stars.transform;
        ui.star = new GameObject?[3];
        for (int k = 0; k < 3; k++)
        {
            var slot = Obj(e, "Star" + (k + 1), stars.transform, new Vector3((k - 1) * 1.55f, k == 1 ? 0.22f : 0, 0));
            Pic(slot, "stargray", 1.45f, 1.45f);
            ui.star[k] = slot;
        }
        ui.goldStar = GoldStar(e, stars.transform);

        Label(e, "ScoreCaption", window.transform, new Vector3(0, 0.4f, -0.05f), "Score", SmallText, Faint);
        var score = Label(e, "Score", window.transform, new Vector3(0, -0.16f, -0.05f), "0", 0.66f, Color.white).In(Display);
        ui.bestCaption = Label(e, "BestCaption", window.transform, new Vector3(-1.45f, -0.8f, -0.05f), "Best", SmallText, Faint);
        var best = Label(e, "Best", window.transform, new Vector3(-1.45f, -1.24f, -0.05f), "0", 0.46f, Soft).In(Display);
        Label(e, "BonusCaption", window.transform, new Vector3(1.45f, -0.8f, -0.05f), "Time bonus", SmallText, Faint);
        var bonus = Label(e, "Bonus", window.transform, new Vector3(1.45f, -1.24f, -0.05f), "0", 0.46f, Gold).In(Display);
        ui.text = new[] { score, best, bonus };
        Row(e, window, ui, -2.38f, ("menu", "home", "Menu", -1.2f), ("restart", "restart", "Restart", 0f), ("next", "next", "Next", 1.2f));
        // the celebration flies in front of the window, and never over its buttons (their top is at -2.38 + 0.8)
        var party = Obj(e, "Celebration", root.transform, new Vector3(0, 0, -0.6f));
        var celebration = party.AddComponent<Celebration>();
        (celebration.spark, celebration.confetti) = (GameArt.Get("spark"), GameArt.Get("confetti"));
        celebration.floor = root.transform.position.y - 2.38f + 0.82f;
        party.AddComponent<ClipRect>().rect = new Rect(-30, celebration.floor, 60, 40);
        ui.celebration = celebration;
        return root;
    }

    public static GameObject Lose(GameEngine e)
    {
        bool classic = MapLoader.Mode == 0;
        var (root, window) = Root(e, "LoseUI", 6.5f);
        var ui = root.AddComponent<LoseUI>();
        Label(e, "Title", window.transform, new Vector3(0, 2.45f, -0.05f), classic ? "GAME OVER" : "TIME'S UP", 0.74f, Color.FromRgb(0xFF9AB4)).In(Display);
        Label(e, "Level", window.transform, new Vector3(0, 1.78f, -0.05f), classic ? "No more moves" : LevelLine(""), 0.42f, Soft);
        Label(e, "ScoreCaption", window.transform, new Vector3(0, 1.18f, -0.05f), "Score", SmallText, Faint);
        var score = Label(e, "Score", window.transform, new Vector3(0, 0.63f, -0.05f), "0", 0.66f, Color.white).In(Display);
        ui.bestCaption = Label(e, "BestCaption", window.transform, new Vector3(0, -0.02f, -0.05f), classic ? "Best classic" : "Best", SmallText, Faint);
        var best = Label(e, "Best", window.transform, new Vector3(0, -0.46f, -0.05f), "0", 0.46f, Gold).In(Display);
        ui.text = new[] { score, best };
        // in the caption's place when the score just kept beats the best kept before
        var badge = Obj(e, "NewBest", window.transform, new Vector3(0, 0.07f, -0.08f));
        Pic(badge, "badge", 2.2f, 0.5f);
        Label(e, "Text", badge.transform, new Vector3(0, 0.0f, -0.01f), "New best!", 0.42f, Color.FromRgb(0x3A1400)).In(Display);
        badge.AddComponent<Animator>().playOnEnable = new AnimClip("stamp")
        {
            scale = new[] { V(0, 0, 0), V(DialogEntrance.EnterTime, 0, 0), V(DialogEntrance.EnterTime + 0.14f, 1.25f, 1.25f), V(DialogEntrance.EnterTime + 0.26f, 1, 1) },
            rotation = new[] { new Key<float>(0, -12), new Key<float>(DialogEntrance.EnterTime, -12), new Key<float>(DialogEntrance.EnterTime + 0.26f, -3) },
        };
        badge.SetActive(false);
        ui.newBest = badge;
        Row(e, window, ui, -1.58f, ("menu", "home", "Menu", -0.7f), ("restart", "restartmain", "Restart", 0.7f));
        return root;
    }

    static string LevelLine(string after)
    {
        string line = LevelName(MapLoader.Mode, MapLoader.MapPlayer?.Level ?? 1);
        return after == "" ? line : line + " " + after;
    }

    /// <summary>The level played, as every dialog names it: "World 2 – level 5", "Classic – level 3".</summary>
    public static string LevelName(byte mode, int level)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return mode == 0 ? "Classic – level " + level.ToString(inv)
            : "World " + (Levels.World(level) + 1).ToString(inv) + " – level " + MapLoader.ShownLevel(level).ToString(inv);
    }

    /// <summary>A hidden dialog root over the round: the dim and a window of the given height.</summary>
    static (GameObject root, GameObject window) Root(GameEngine e, string name, float height)
    {
        var root = Obj(e, name, null, new Vector3(0.13f, 0.25f, -8));
        var dim = Backdrop(e, "Dim", "white", root.transform.position.z + 0.3f, root.transform, BackdropFill.Stretch);
        dim.color = new Color(0.02f, 0.02f, 0.08f, 0.62f);
        // over the whole window: what the pointer finds under a dialog is the dim, never the board
        Collider(dim.gameObject, 80, 40);
        var window = Obj(e, "Window", root.transform, Vector3.zero);
        Pic(window, "panel", 6.4f, height);
        var entrance = root.AddComponent<DialogEntrance>();
        (entrance.window, entrance.dim, entrance.dimAlpha) = (window.transform, dim, dim.color.a);
        root.SetActive(false);
        return (root, window);
    }

    /// <summary>The dialog's buttons in order, each with its normal, pressed and hover look and a caption.</summary>
    static void Row(GameEngine e, GameObject window, DialogButtons ui, float y, params (string name, string art, string caption, float x)[] buttons)
    {
        var row = Obj(e, "Buttons", window.transform, new Vector3(0, y, -0.1f));
        row.transform.localScale = new Vector3(RowScale, RowScale, 1);
        ui.Button = new GameObject[buttons.Length];
        ui.ButtonSprite = new Sprite?[buttons.Length * 2];
        ui.HoverSprite = new Sprite?[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, art, caption, x) = buttons[i];
            bool main = art is "play" or "next" or "restartmain";
            float size = main ? 1.62f : 1.36f; // world units across
            var b = Obj(e, name, row.transform, new Vector3(x, 0, 0));
            Pic(b, "dlg" + art, size, size * 1.55f / 1.5f, RowScale, RowScale);
            Collider(b, size / RowScale, size / RowScale);
            Label(e, "Caption", b.transform, new Vector3(0, -0.64f, -0.01f), caption, SmallText / RowScale, main ? Gold : Soft).In(Display);
            ui.Button[i] = b;
            ui.ButtonSprite[2 * i] = GameArt.Get("dlg" + art);
            ui.ButtonSprite[2 * i + 1] = GameArt.Get("dlg" + art + "pressed");
            ui.HoverSprite[i] = GameArt.Get("dlg" + art + "hover");
        }
    }

    static GameObject GoldStar(GameEngine e, Transform parent)
    {
        var gold = Obj(e, "goldStar", parent, Vector3.zero);
        gold.SetActive(false);
        Pic(gold, "stargold", 1.45f, 1.45f);
        var anim = gold.AddComponent<Animator>();
        for (int k = 0; k < 3; k++)
        {
            // the peak of the pop is where the dialog has the star land, with its sparkle and note
            float t = WinUI.Lands[k] - 0.18f;
            anim.clips["pop" + k] = new AnimClip("pop" + k)
            {
                scale = new[] { V(0, 0, 0), V(t, 0, 0), V(t + 0.18f, 1.3f, 1.3f), V(t + 0.32f, 1, 1) },
                rotation = new[] { new Key<float>(0, -40), new Key<float>(t, -40), new Key<float>(t + 0.32f, 0) },
            };
            // reduced motion: the star is there from its turn on, no growing and no turning
            anim.clips["appear" + k] = new AnimClip("appear" + k)
            {
                scale = new[] { V(0, 0, 0), V(WinUI.Lands[k] - 0.001f, 0, 0), V(WinUI.Lands[k], 1, 1) },
            };
        }
        return gold;
    }
}

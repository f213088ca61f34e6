using System.Globalization;

namespace Starfall.Game;

/// <summary>
/// A first play that teaches: the first time a player meets something new (cells to clear, a lock, ice, each
/// power-up, the star, the classic bar) a card says what it is and how to use it. A card waits for the board to
/// rest; while it is up no step of game time runs at all, so it changes nothing of the game but when it goes
/// on; it is shown once a data folder (the store remembers it) and one click, Enter or Escape puts it away. Home's
/// "How to play" shows them all again, one after another. Cards come only in rounds a person plays: the
/// program turns them on for a window that no bot, autoplay, replay or script drives.
/// </summary>
public sealed class Lessons : Component
{
    /// <summary>Cards may come in play: set by the program for a round a person plays.</summary>
    public static bool Enabled;
    /// <summary>A card is up: the clock is stopped and the board takes nothing.</summary>
    public static bool Up;
    /// <summary>A card waits for the board to rest: when it does, the card comes rather than the board's turn.</summary>
    public static bool Due;

    /// <summary>The store's key: the lessons given, by name, a comma between.</summary>
    public const string StoreKey = "taught";

    public sealed record Lesson(string Name, string Title, string Text, string[] Picture);

    /// <summary>Every lesson, in the order "How to play" shows them.</summary>
    public static readonly Lesson[] All =
    [
        new("cells", "Clear the cells", "Match jewels on a cell to\nclear it. Its dots say how\nmany clears are left:\nrose 3, blue 2, mint 1.", ["cell3+pips3", "cell2+pips2", "cell1+pips1"]),
        new("star", "The star", "Every cell is clear! Bring\nthe star down to the bottom\nrow to win the level.", ["cell0+jewel99"]),
        new("lock", "Locks", "A locked jewel stays put and\njoins no match. Clear a jewel\nbeside it to break the lock.", ["cell1+jewel3+lock"]),
        new("ice", "Ice", "A jewel under ice joins no\nmatch. Clear a jewel beside\nit to crack the ice.", ["cell2+jewel4+ice"]),
        new("blast", "Area blast", "Four in a line make one.\nMatch it, and it clears the\njewels all around it.", ["jewel4", "jewel4", "jewel4", "jewel4", "=", "jewel4+pu1"]),
        new("bomb", "Colour bomb", "Five in a line, or two lines\nthat cross, make one. Swap it\nwith a jewel to clear every\njewel of that colour.", ["jewel9", "+", "jewel0", "=", "burst"]),
        new("strike", "Strike jewel", "Every 30th jewel cleared\nbrings one. Match it, and it\nclears its whole row\nor column.", ["jewel1+pu2", "jewel5+pu3"]),
        new("clock", "Clock", "Match a clock jewel\nfor 22 more seconds.", ["jewel5+pu4"]),
        new("classic", "Classic", "Match jewels to fill the bar:\na full bar starts the next\nlevel. The game ends when\nno move is left.", ["jewel2", "jewel2", "jewel2", "=", "icclassic"]),
    ];

    public static Lesson Named(string name) => Array.Find(All, l => l.Name == name) ?? throw new KeyNotFoundException(name);

    /// <summary>The card's parts, made by the scene (<see cref="LessonCard"/>).</summary>
    public LessonCard card = null!;
    /// <summary>The round's board input and jewels, to tell when the board rests; none on home.</summary>
    public Touch? touch;
    public Process? process;
    public Transform? jewels;

    readonly List<string> _pending = new();
    HashSet<string> _taught = new();
    bool _browsing, _allTaught;
    int _browseAt;
    float _held;
    bool _wasDown, _pressedOnCard;

    /// <summary>The lesson on the card now, or null.</summary>
    public Lesson? Showing { get; private set; }
    /// <summary>Cards shown in this scene (tests and reports).</summary>
    public int Shown;

    public static HashSet<string> Taught(IKeyValueStore store) =>
        store.GetString(StoreKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet();

    protected override void Start()
    {
        Up = Due = false;
        if (touch == null || !Enabled) { _allTaught = true; return; }
        _taught = Taught(engine.Store);
        if (MapLoader.Mode == 1)
        {
            if (MapLoader.CellNotEmpty > 0) Meet("cells");
            if (CellScript.map is { } map)
                foreach (int v in map)
                {
                    if (v > 10 && v % 10 == 4) Meet("lock");
                    if (v > 10 && v % 10 == 5) Meet("ice");
                }
        }
        else Meet("classic");
        _allTaught = All.All(l => _taught.Contains(l.Name));
    }

    /// <summary>The player meets something: its lesson waits for its moment, once.</summary>
    void Meet(string name)
    {
        if (_taught.Contains(name) || _pending.Contains(name) || Showing?.Name == name) return;
        _pending.Add(name);
    }

    protected override void Update()
    {
        if (Showing != null) return;
        if (_allTaught || touch == null) { Due = false; return; }
        Watch();
        if (_pending.Count > 0 && Moment())
        {
            var name = _pending[0];
            _pending.RemoveAt(0);
            _taught.Add(name);
            engine.Store.SetString(StoreKey, string.Join(",", All.Where(l => _taught.Contains(l.Name)).Select(l => l.Name)));
            _allTaught = All.All(l => _taught.Contains(l.Name));
            Open(Named(name));
        }
        Due = _pending.Count > 0;
    }

    /// <summary>What is new on the board this frame: a power-up made, the star come out.</summary>
    void Watch()
    {
        var list = JewelSpawn.JewelList;
        if (list == null) return;
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 9; y++)
            {
                if (list[x, y] is not { } j || !j.IsAlive()) continue;
                switch (j.PowerUp)
                {
                    case 1: Meet("blast"); break;
                    case 2 or 3: Meet("strike"); break;
                    case 4: Meet("clock"); break;
                    case 9: Meet("bomb"); break;
                    case 99: Meet("star"); break;
                }
            }
    }

    /// <summary>
    /// The board rests and nothing else has the player: no dialog, no press held, the board slid in and filled.
    /// The clock may be running or still waiting for the level to begin.
    /// </summary>
    bool Moment()
    {
        if (Menu.IsWin || Menu.IsLose || Touch.isPause || Editor.down || Time.timeScale <= 0 || !CellScript.movedone) return false;
        if (Input.GetMouseButton(0) || touch!.JewelSelected.IsAlive() || touch.isMove) return false;
        if (JewelSpawn.JewelList == null || JewelSpawn.isRespawn || Process.DropTimer > 0 || Process.showstar) return false;
        if (process == null || !process.enabled || jewels == null || jewels.childCount == 0) return false;
        if (Transition.Of(engine) is { Settled: false }) return false;
        for (int i = 0; i < jewels.childCount; i++)
        {
            var j = jewels.GetChild(i).gameObject.GetComponent<Jewel>();
            if (j == null || !j.gameObject.activeSelf) continue;
            if (j.isDestroy || j.isProcess || !PlayerBot.Resting(j)) return false;
        }
        return true;
    }

    /// <summary>Home's "How to play": every card, one after another.</summary>
    public void Browse()
    {
        if (Showing != null) return;
        _browsing = true;
        _browseAt = 0;
        Open(All[0]);
    }

    /// <summary>
    /// The card has the screen: no step of game time runs and nothing of the round sees the input while it is
    /// up (the engine hands it here), so the clock stands and the game goes on afterwards exactly as it would have.
    /// </summary>
    void Open(Lesson lesson)
    {
        Showing = lesson;
        Up = true;
        Shown++;
        card.Show(lesson, _browsing ? Counter(_browseAt) : "", _browsing ? BrowseHint : PlayHint);
        _held = 0;
        _pressedOnCard = _wasDown = false;
        engine.Holder = Hold;
        if (engine.Find("ReadySignal")?.GetComponent<ReadySignal>() is { } ready) ready.Tell("card");
    }

    static string Counter(int at) => (at + 1).ToString(CultureInfo.InvariantCulture) + " / " + All.Length.ToString(CultureInfo.InvariantCulture);

    public const string PlayHint = "Click, or press Esc, to play on", BrowseHint = "Click for the next  ·  Esc closes";

    /// <summary>A press in the moment a card comes up was meant for what was under it: seconds the card waits for its own.</summary>
    public const float SettleTime = 0.4f;

    /// <summary>One tick with the card up; false once it is put away.</summary>
    bool Hold(HeldInput input)
    {
        _held += Time.FixedStep;
        bool down = input.Held && !_wasDown, up = !input.Held && _wasDown;
        _wasDown = input.Held;
        // only a click begun on the card once it has settled puts it away
        if (down && _held >= SettleTime) _pressedOnCard = true;
        bool dismissed = input.Back || (input.Keys & (Keys.Enter | Keys.Space)) != 0 || (up && _pressedOnCard);
        if (up) _pressedOnCard = false;
        if (!dismissed) return true;
        Sound.sound?.click();
        if (_browsing && !input.Back && ++_browseAt < All.Length)
        {
            Showing = All[_browseAt];
            card.Show(Showing, Counter(_browseAt), BrowseHint);
            _held = 0;
            return true;
        }
        card.Hide();
        // the very first level's first move: a hand shows it on a real swap, once the card that explains it goes
        if (!_browsing && Showing?.Name == "cells" && MapLoader.Mode == 1 && MapLoader.MapPlayer?.Level == 1) HintLook.Guide = true;
        Showing = null;
        Up = false;
        _browsing = false;
        return false;
    }

    protected override void OnDestroy()
    {
        Up = Due = false;
        if (engine.Holder == Hold) engine.Holder = null;
    }
}

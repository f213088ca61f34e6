namespace Starfall.Game;

/// <summary>
/// Says when the game waits for the player, for scripts that drive a real window (tools/tap-check.sh): one
/// word each time the screen comes to rest in a state that takes input, and only once the screen has settled,
/// so a click sent on the word is the screen's own. "home", "worlds", "levels" on the menu screens; in play "board" (the board rests, nothing picked), "picked" (the board
/// rests with a jewel picked), "pause", "win" and "lose" (a dialog is up), "card" (a lesson's card is up). A word is said again only after the
/// screen has been busy or in another state in between. Only looks: it changes nothing in the game.
/// </summary>
public sealed class ReadySignal : Component
{
    Action<string> _say = _ => { };
    long _scene = -1;
    Transition? _transition;
    Touch? _touch;
    Process? _process;
    Transform? _jewels;
    Menu? _menu;
    string? _said;

    /// <summary>Puts the signal into the engine for the whole run; <paramref name="say"/> gets each word.</summary>
    public static void Install(GameEngine e, Action<string> say)
    {
        var o = e.CreateObject("ReadySignal");
        e.DontDestroyOnLoad(o);
        o.AddComponent<ReadySignal>()._say = say;
    }

    /// <summary>Says a word for a state that no step sees (a card holds the game's steps): once, as any word.</summary>
    public void Tell(string word)
    {
        if (word == _said) return;
        _said = word;
        _say(word);
    }

    protected override void Update()
    {
        if (_scene != engine.SceneLoads)
        {
            _scene = engine.SceneLoads;
            _transition ??= Transition.Of(engine);
            _touch = engine.Find("Touch")?.GetComponent<Touch>();
            _process = engine.Find("Screen")?.GetComponent<Process>();
            _jewels = engine.Find("Jewels")?.transform;
            _menu = engine.Find("top")?.GetComponent<Menu>();
            _said = null;
        }
        string? now = State();
        if (now == _said) return;
        _said = now;
        if (now != null) _say(now);
    }

    string? State()
    {
        if (!Input.pointerOpen || (_transition != null && !_transition.Settled)) return null;
        switch (engine.ActiveScene)
        {
            case GlobalConsts.SCENE_HOME: return "home";
            case GlobalConsts.SCENE_WORD_SELECT: return "worlds";
            case GlobalConsts.SCENE_MAP_SELECT: return "levels";
            case GlobalConsts.SCENE_PLAY: break;
            default: return null;
        }
        if (_touch == null) return null;
        if (Lessons.Up) return "card";
        if (Lessons.Due) return null;
        if (_touch.PauseUI.IsAlive() && _touch.PauseUI.activeSelf) return "pause";
        if (_menu != null && _menu.WinUI.IsAlive() && _menu.WinUI.activeSelf) return "win";
        if (_menu != null && _menu.LoseUI.IsAlive() && _menu.LoseUI.activeSelf) return "lose";
        if (!PlayerBot.BoardRests(_touch, _process, _jewels, Time.timeScale)) return null;
        return _touch.JewelSelected.IsAlive() ? "picked" : "board";
    }
}

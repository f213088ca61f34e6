using System.Globalization;

namespace Starfall.Game;

/// <summary>The pause dialog: back to the menu, play on, or start the level again.</summary>
public sealed class PauseUI : DialogButtons
{
    /// <summary>The dialog's root, hidden on resume.</summary>
    public GameObject pauseUI = null!;
    /// <summary>The dialog's window, put back in its place when the back key resumes.</summary>
    public GameObject? br;
    /// <summary>Where the player is: 0 the level, 1 the score so far.</summary>
    public TextLabel?[] Info = new TextLabel?[2];

    long _shownScore = -1;
    int _shownLevel = -1;
    // the round as it was when the pause began, put back on resume: a pause in the opening keeps the clock stopped
    bool _wasRunning, _wasDown;

    protected override string MainButton => "resume";

    protected override void Opened()
    {
        base.Opened();
        _wasRunning = Menu.isRun;
        _wasDown = Editor.down;
    }

    // the first pause of a scene also blocks the board and stops the round; later ones rely on the time scale
    protected override void Start()
    {
        Editor.down = true;
        Time.timeScale = 0;
        Menu.isRun = false;
        if (MapLoader.Mode == 0 && Button.Length >= 3)
        {
            Button[2].SetActive(false);
            Button[0].transform.localPosition = new Vector3(0.6f, 0, 0);
            Button[1].transform.localPosition = new Vector3(-0.6f, 0, 0);
        }
    }

    protected override void Update()
    {
        if (leaving) return;
        ReleaseInput();
        if (!pauseUI.activeSelf || leaving) return;
        if (KeyInput()) return;
        ShowLooks(holdable: true);
        ShowInfo();
        BackKey();
    }

    public override void ButtonAction(string name)
    {
        Sound.sound?.click();
        switch (name)
        {
            case "menu":
                Time.timeScale = 1;
                Sound.sound?.click();
                StartCoroutine(waittodo(0, 1, 0));
                BackToMenu(advert: false);
                break;
            case "resume":
                Sound.sound?.click();
                Resume();
                break;
            case "restart":
                Time.timeScale = 1;
                Sound.sound?.click();
                StartCoroutine(waittodo(2, 5, 4));
                Leave(GlobalConsts.SCENE_PLAY);
                break;
        }
    }

    void Resume()
    {
        Editor.down = _wasDown;
        Touch.isPause = false;
        Menu.isRun = _wasRunning;
        Time.timeScale = 1;
        unSelect();
        cursor?.Hide();
        pauseUI.SetActive(false);
        // the board is back: the rest of a double click on Resume is not a press on it
        Input.Settle(Transition.SettleTime);
    }

    // the dialog steps before the board input: the key that resumes is taken, so it does not pause again at once
    void BackKey()
    {
        if (!Input.backKeyDown || !Touch.isPause) return;
        Input.UseBackKey();
        Sound.sound?.click();
        Resume();
        if (br != null) br.transform.localPosition = Vector3.zero;
    }

    void ShowInfo()
    {
        int level = MapLoader.MapPlayer?.Level ?? 1;
        if (level != _shownLevel)
        {
            _shownLevel = level;
            SetText(Info, 0, PlayDialogs.LevelName(MapLoader.Mode, level));
        }
        if (MapLoader.score != _shownScore)
        {
            _shownScore = MapLoader.score;
            SetText(Info, 1, "Score " + _shownScore.ToString(CultureInfo.InvariantCulture));
        }
    }
}

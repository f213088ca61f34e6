using System.Collections;

namespace Starfall.Game;

/// <summary>
/// The home screen's buttons: a button acts when the pointer goes down and comes up over it; the music and
/// sound switches are applied from the store each time the screen opens; the tool row slides open.
/// </summary>
public sealed class Menumove : Component
{
    /// <summary>Where "rate" sends the player unless the store holds another address under RateAddressKey.</summary>
    public const string DefaultRateAddress = "https://starfall.example/rate";
    public const string RateAddressKey = "RateAddress";

    /// <summary>0 sound on, 1 sound off, 2 rate, 4 music on, 5 music off, 8 and 9 Arcade, 10 and 11 classic, 12 the emblem, 13 and 14 how to play.</summary>
    public Sprite?[] ButtonSprite = new Sprite?[15];
    /// <summary>0 sound, 1 rate, 2 music, 3 the motion switch at the tool row's end, 4 Arcade, 5 classic, 6 the emblem, 7 how to play.</summary>
    public GameObject?[] Movebutton = new GameObject?[8];
    /// <summary>The lessons' cards, shown again by "How to play".</summary>
    public Lessons? lessons;
    public const string HowToPlay = "howto";
    /// <summary>The motion switch's looks: 0 motion on, 1 off (reduced motion), 2 and 3 the same pressed.</summary>
    public Sprite?[] MotionSprite = new Sprite?[4];
    public GameObject? bg, bg1;
    public bool isMove;
    public bool isHold;
    public bool isSelect;
    public string? _name;

    /// <summary>The keyboard's frame; it walks Arcade, classic and the tool row.</summary>
    public KeyCursor? cursor;
    int _cursorAt;

    static readonly WaitForSeconds Wait015 = new(0.15f);

    IKeyValueStore Store => engine.Store;

    protected override void Start()
    {
        _name = null;
        isHold = false;
        isSelect = false;
        OnStartMusic();
        OnStartSound();
        ShowMotion(pressed: false);
        StartCoroutine(move());
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) isHold = true;
        if (Input.GetMouseButtonUp(0))
        {
            isHold = false;
            isSelect = false;
            var under = TouchChecker(Input.mousePosition);
            if (under != null && under.name == _name) ButtonAction(_name);
            unSelect();
            _name = "null";
        }
        if (isHold && !isSelect)
        {
            var under = TouchChecker(Input.mousePosition);
            if (under != null)
            {
                holdeffect(under.name);
                _name = under.name;
            }
            isSelect = true;
        }
        Keyboard();
    }

    public GameObject? TouchChecker(Vector3 screen) => engine.Pick(screen);

    public static bool IsOn(IKeyValueStore store, string key) => store.GetString(key, "ON") == "ON";

    /// <summary>The stored music and sound switches, put into effect without a home screen (a level started directly).</summary>
    public static void ApplyStoredSwitches(IKeyValueStore store)
    {
        if (IsOn(store, "music")) Music.music?.MusicON(); else Music.music?.MusicOFF();
        Sound.isSound = IsOn(store, "sound");
    }

    public void OnStartMusic()
    {
        bool on = IsOn(Store, "music");
        Show(2, on ? 4 : 5);
        if (on) Music.music?.MusicON(); else Music.music?.MusicOFF();
    }

    public void OnStartSound()
    {
        bool on = IsOn(Store, "sound");
        Show(0, on ? 0 : 1);
        Sound.isSound = on;
    }

    public void holdeffect(string nameobj)
    {
        switch (nameobj)
        {
            case "Arcade": Show(4, 9); break;
            case "classic": Show(5, 11); break;
            case "music": Show(2, IsOn(Store, "music") ? 5 : 4); break;
            case "sound": Show(0, IsOn(Store, "sound") ? 1 : 0); break;
            case Motion: ShowMotion(pressed: true); break;
            case HowToPlay: Show(7, 14); break;
        }
    }

    public void unSelect()
    {
        Show(2, IsOn(Store, "music") ? 4 : 5);
        Show(0, IsOn(Store, "sound") ? 0 : 1);
        Show(1, 2);
        Show(4, 8);
        Show(5, 10);
        Show(6, 12);
        Show(7, 13);
        ShowMotion(pressed: false);
    }

    public void ButtonAction(string buttonname)
    {
        isHold = false;
        switch (buttonname)
        {
            case "Arcade":
                Sound.sound?.click();
                StartCoroutine(waittodo(4, 9, 8));
                Transition.Go(engine, GlobalConsts.SCENE_WORD_SELECT);
                break;
            case "classic":
                Sound.sound?.click();
                classicmode();
                break;
            case HowToPlay:
                Sound.sound?.click();
                lessons?.Browse();
                break;
            case "rate":
                Sound.sound?.click();
                ratebutton();
                break;
            case "music":
                Sound.sound?.click();
                if (!IsOn(Store, "music"))
                {
                    Store.SetString("music", "ON");
                    Show(2, 4);
                    Music.music?.MusicON();
                }
                else
                {
                    Store.SetString("music", "OFF");
                    Show(2, 5);
                    Music.music?.MusicOFF();
                }
                break;
            case "sound":
                // the click comes before the switch: turning sound off still clicks, turning it on does not
                Sound.sound?.click();
                if (!IsOn(Store, "sound"))
                {
                    Store.SetString("sound", "ON");
                    Show(0, 0);
                    Sound.isSound = true;
                }
                else
                {
                    Store.SetString("sound", "OFF");
                    Show(0, 1);
                    Sound.isSound = false;
                }
                break;
            case Motion:
                Sound.sound?.click();
                Looks.SetReducedMotion(engine, !Looks.ReducedMotion);
                ShowMotion(pressed: false);
                break;
        }
    }

    /// <summary>The name of the switch for the game's reduced motion (no shake, no flashes), kept in the store.</summary>
    public const string Motion = "motion";

    /// <summary>The motion switch shows its state: coloured while the game moves, grey and slashed while motion is reduced.</summary>
    void ShowMotion(bool pressed)
    {
        int look = (Looks.ReducedMotion ? 1 : 0) + (pressed ? 2 : 0);
        if (At(3) is { } o && o.IsAlive() && o.GetComponent<SpriteRenderer>() is { } sr && look < MotionSprite.Length && MotionSprite[look] != null)
            sr.sprite = MotionSprite[look];
    }

    public void classicmode()
    {
        MapLoader.NewClassicGame(engine);
        Transition.Go(engine, GlobalConsts.SCENE_PLAY);
    }

    public void ratebutton() => engine.OpenUrl(Store.GetString(RateAddressKey, DefaultRateAddress));

    public IEnumerator waittodo(int render, int sprite, int sprite1)
    {
        Show(render, sprite);
        yield return Wait015;
        Show(render, sprite1);
    }

    /// <summary>Opens (isMove false) or closes the tool row: the bar stretches, its end cap and the buttons fan out.</summary>
    public IEnumerator move()
    {
        if (!isMove)
        {
            Target(bg, 5.3f);
            Stretch(bg1, 20f);
            Target(At(3), 4.8f);
            yield return null;
            Target(At(2), 3.6f);
            yield return null;
            Target(At(1), 2.4f);
            yield return null;
            Target(At(0), 1.2f);
        }
        else
        {
            Target(bg, 0.28f);
            Stretch(bg1, 0.2f);
            Target(At(3), 0f);
            yield return null;
            Target(At(2), 0f);
            yield return null;
            Target(At(1), 0f);
            yield return null;
            Target(At(0), 0f);
        }
    }

    GameObject? At(int i) => i < Movebutton.Length ? Movebutton[i] : null;

    static void Target(GameObject? o, float x)
    {
        if (o.IsAlive() && o.GetComponent<button>() is { } b) b.X = x;
    }

    static void Stretch(GameObject? o, float x)
    {
        if (o.IsAlive() && o.GetComponent<brScale>() is { } b) b.X = x;
    }

    void Show(int render, int sprite)
    {
        if (At(render) is { } o && o.IsAlive() && o.GetComponent<SpriteRenderer>() is { } sr && sprite < ButtonSprite.Length)
            sr.sprite = ButtonSprite[sprite];
    }

    // ---- keyboard: Arcade, classic, how to play, then the tool row (sound, rate, music, motion) ----

    static readonly int[] CursorStops = [4, 5, 7, 0, 1, 2, 3];
    const int RowStart = 3;

    void Keyboard()
    {
        if (cursor == null) return;
        if (Input.GetMouseButtonDown(0)) { cursor.Hide(); return; }
        bool enter = Input.GetKeyDown(Keys.Enter | Keys.Space);
        if (!cursor.shown)
        {
            // the first arrow only shows where the frame is; Enter presses that at once
            if (!enter && !Input.GetKeyDown(Keys.Up | Keys.Down | Keys.Left | Keys.Right)) return;
            cursor.Show(At(CursorStops[_cursorAt]));
            if (!enter) return;
        }
        int at = _cursorAt;
        bool row = at >= RowStart;
        if (Input.GetKeyDown(Keys.Down)) at = row ? at : at + 1;
        if (Input.GetKeyDown(Keys.Up)) at = row ? RowStart - 1 : Math.Max(0, at - 1);
        if (Input.GetKeyDown(Keys.Left) && row) at = Math.Max(RowStart, at - 1);
        if (Input.GetKeyDown(Keys.Right) && row) at = Math.Min(CursorStops.Length - 1, at + 1);
        bool moved = Input.GetKeyDown(Keys.Up | Keys.Down | Keys.Left | Keys.Right);
        if (moved)
        {
            _cursorAt = at;
            cursor.Show(At(CursorStops[at]));
        }
        if (enter && At(CursorStops[_cursorAt]) is { } chosen)
        {
            holdeffect(chosen.name);
            ButtonAction(chosen.name);
            StartCoroutine(Release());
        }
    }

    IEnumerator Release()
    {
        yield return Wait015;
        unSelect();
    }
}

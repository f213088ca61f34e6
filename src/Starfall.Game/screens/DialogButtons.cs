using System.Collections;
using Starfall.Game.Ads;

namespace Starfall.Game;

/// <summary>
/// What the pause, win and lose dialogs share: their buttons and looks, what lies under the pointer, the short
/// pressed flash, and leaving the round for another screen.
/// </summary>
public abstract class DialogButtons : Component
{
    public GameObject[] Button = Array.Empty<GameObject>();
    /// <summary>Two a button: picture 2i is button i's normal look, 2i+1 its pressed look.</summary>
    public Sprite?[] ButtonSprite = Array.Empty<Sprite?>();
    /// <summary>One a button: the lighter look under a pointer that hovers without pressing.</summary>
    public Sprite?[] HoverSprite = Array.Empty<Sprite?>();

    public bool isHold, isSelect;
    /// <summary>The name of what was under the pointer when it went down.</summary>
    public string _name = "null";

    /// <summary>The keyboard's frame over the buttons, hidden until an arrow is used.</summary>
    public KeyCursor? cursor;

    int _flashing;
    /// <summary>A scene load was asked for: later input in this frame must not start a second one.</summary>
    protected bool leaving;
    int _framed = -1;

    static readonly WaitForSeconds Wait015 = new(0.15f);

    /// <summary>The button Enter presses.</summary>
    protected abstract string MainButton { get; }

    /// <summary>
    /// Shows a dialog over the round. A press held when it opens is forgotten, and one that begins in the moment
    /// after belongs to nobody, so a click meant for the board, or the rest of a double click, never lands on it.
    /// </summary>
    public static void Show(GameObject root)
    {
        if (root.GetComponent<DialogButtons>() is { } ui) ui.Opened();
        root.GetComponent<DialogEntrance>()?.Begin();
        root.SetActive(true);
        root.engine.Input.Settle(Transition.SettleTime);
    }

    /// <summary>The dialog is about to show (again): it starts with nothing pressed and no key frame.</summary>
    protected virtual void Opened()
    {
        isHold = isSelect = false;
        _name = "null";
        _framed = -1;
        cursor?.Hide();
    }

    public abstract void ButtonAction(string name);

    /// <summary>The object whose collider lies under the screen point, or none.</summary>
    public GameObject? TouchChecker(Vector3 screen) => engine.OverlapPoint(engine.ScreenToWorld(screen))?.gameObject;

    public IEnumerator waittodo(int render, int sprite, int sprite1)
    {
        _flashing++;
        try
        {
            SetPicture(render, sprite);
            yield return Wait015;
            SetPicture(render, sprite1);
        }
        finally { _flashing--; }
    }

    /// <summary>Gives the button of that name its pressed look; other names do nothing.</summary>
    public virtual void holdeffect(string name)
    {
        int i = IndexOf(name);
        if (i >= 0) SetPicture(i, 2 * i + 1);
    }

    /// <summary>Every button back to its normal look.</summary>
    public void unSelect()
    {
        for (int i = 0; i < Button.Length; i++) SetPicture(i, 2 * i);
    }

    protected int IndexOf(string name)
    {
        for (int i = 0; i < Button.Length; i++)
            if (Button[i].name == name) return i;
        return -1;
    }

    void SetPicture(int button, int picture)
    {
        if (button < Button.Length && picture < ButtonSprite.Length) Show(button, ButtonSprite[picture]);
    }

    void Show(int button, Sprite? look)
    {
        if (Button[button].GetComponent<SpriteRenderer>() is { } sr && sr.sprite != look) sr.sprite = look;
    }

    /// <summary>
    /// The pause and win dialogs' buttons: one fires when the pointer goes up over the object it went down on,
    /// so a press that slides off and is let go elsewhere does nothing.
    /// </summary>
    protected void ReleaseInput()
    {
        if (Input.GetMouseButtonDown(0)) isHold = true;
        if (Input.GetMouseButtonUp(0))
        {
            isHold = false;
            isSelect = false;
            if (TouchChecker(Input.mousePosition) is { } hit && hit.name == _name) ButtonAction(_name);
            unSelect();
            _name = "null";
        }
        if (isHold && !isSelect)
        {
            if (TouchChecker(Input.mousePosition) is { } hit)
            {
                holdeffect(hit.name);
                _name = hit.name;
            }
            isSelect = true;
        }
    }

    /// <summary>
    /// The keys: the arrows move the frame along the row of buttons (the first one only shows it, on the main
    /// button), Enter or Space presses the framed button, and Enter with nothing framed the main one. True when
    /// a button was pressed.
    /// </summary>
    protected bool KeyInput()
    {
        if (leaving) return false;
        if (Input.GetMouseButtonDown(0)) { _framed = -1; cursor?.Hide(); }
        var arrows = Keys.Left | Keys.Right | Keys.Up | Keys.Down;
        if (Input.GetKeyDown(arrows))
        {
            int step = Input.GetKeyDown(Keys.Left | Keys.Up) ? -1 : 1;
            Input.UseKey(arrows);
            int main = IndexOf(MainButton);
            _framed = _framed < 0 || !Shown(_framed) ? main : Neighbour(_framed, step);
            if (_framed >= 0) cursor?.Show(Button[_framed]);
            return false;
        }
        bool framed = _framed >= 0 && Shown(_framed) && cursor is { shown: true };
        if (Input.GetKeyDown(Keys.Enter | Keys.Space) && (framed || Input.enterKeyDown))
        {
            Input.UseKey(Keys.Enter | Keys.Space);
            PressedByKey(framed ? Button[_framed].name : MainButton);
            return true;
        }
        return false;
    }

    bool Shown(int i) => i >= 0 && i < Button.Length && Button[i].activeInHierarchy;

    /// <summary>The next button shown that way along the row, as the player sees it (left to right); the last one stays.</summary>
    int Neighbour(int from, int step)
    {
        int best = from;
        float x = Button[from].transform.position.x, gap = float.MaxValue;
        for (int i = 0; i < Button.Length; i++)
        {
            if (i == from || !Shown(i)) continue;
            float d = (Button[i].transform.position.x - x) * step;
            if (d > 0 && d < gap) { gap = d; best = i; }
        }
        return best;
    }

    protected virtual void PressedByKey(string name) => ButtonAction(name);

    /// <summary>
    /// The looks a mouse gives: a held button shows pressed while the pointer is on it and normal when it slides
    /// off; with no button held, the one under the pointer is lighter.
    /// </summary>
    protected void ShowLooks(bool holdable)
    {
        if (_flashing > 0 || leaving) return;
        bool down = Input.GetMouseButton(0);
        int under = TouchChecker(Input.mousePosition) is { } over ? IndexOf(over.name) : -1;
        int held = holdable && isHold ? IndexOf(_name) : -1;
        for (int i = 0; i < Button.Length && 2 * i + 1 < ButtonSprite.Length; i++)
        {
            var look = i == held ? ButtonSprite[under == i ? 2 * i + 1 : 2 * i]
                : !down && i == under && i < HoverSprite.Length ? HoverSprite[i]
                : ButtonSprite[2 * i];
            Show(i, look);
        }
    }

    /// <summary>"menu": a classic game goes home; a level goes to the level screen of its world, after an advert where asked.</summary>
    protected void BackToMenu(bool advert)
    {
        if (MapLoader.Mode == 0)
        {
            LeaveToMenu(GlobalConsts.SCENE_HOME);
            return;
        }
        if (MapLoader.MapPlayer is { } p && p.Level >= 1)
        {
            WorldData.world = (p.Level - 1) / Levels.PerWorld;
            // the menus open where the player was: the level page that holds this level, and behind it its world
            // (they open on the pages last turned to, which after a few "next"s is not where the player is)
            int page = (p.Level - 1) % Levels.PerWorld / WorldData.PerGroup;
            using (engine.Store.Batch())
            {
                engine.Store.SetInt(WorldTouch.Key, WorldData.world);
                engine.Store.SetInt(SelectMapTouch.PageKeyOf(WorldData.world + 1), page);
            }
        }
        if (advert) admanager.instance?.ShowInterstitial();
        LeaveToMenu(GlobalConsts.SCENE_MAP_SELECT);
    }

    protected void Leave(string scene)
    {
        leaving = true;
        Transition.Go(engine, scene);
    }

    /// <summary>Goes to a menu screen: the home screen or the level screen.</summary>
    protected void LeaveToMenu(string scene) => Leave(scene);

    /// <summary>A new classic game: level 1, no score, the stored best to beat.</summary>
    protected void StartClassic()
    {
        MapLoader.NewClassicGame(engine);
        Leave(GlobalConsts.SCENE_PLAY);
    }

    protected static void SetText(TextLabel?[] labels, int i, string value)
    {
        if (i < labels.Length && labels[i] is { } label && label.text != value) label.text = value;
    }
}

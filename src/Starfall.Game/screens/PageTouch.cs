using System.Collections;

namespace Starfall.Game;

/// <summary>
/// Input over a strip of pages, the same on the world and the level screens but for their constants: a touch
/// that stays within 20 pixels of where it was 0.4 seconds earlier taps what is under it on release; one that
/// gets further is a drag and turns the page. The wheel and the arrow keys turn pages the same way, and the
/// back key goes one screen back, even in the middle of a drag.
/// </summary>
public abstract class PageTouch : Component
{
    public const float DragPixels = 20f;
    public const float Trail = 0.4f;

    public bool isHold;
    public bool isMove;
    public Vector3 previuosPosition;
    /// <summary>The strip that scrolls.</summary>
    public GameObject? worldparent;
    /// <summary>The page dots; botButtonSprite 0 is another page, 1 the page shown.</summary>
    public GameObject?[] botButton = Array.Empty<GameObject?>();
    public Sprite?[] botButtonSprite = new Sprite?[2];
    /// <summary>The keyboard's frame.</summary>
    public KeyCursor? cursor;

    int _touch;
    int _heading = -1;
    float _wheel;
    static readonly WaitForSeconds WaitTrail = new(Trail);

    /// <summary>The page shown: it changes when a slide arrives.</summary>
    public abstract int Page { get; }
    public abstract int Pages { get; }
    /// <summary>The store key that remembers the page.</summary>
    public abstract string PageKey { get; }
    protected abstract string BackScene { get; }
    /// <summary>Sets the strip sliding so that it comes to rest on that page.</summary>
    protected abstract void SlideTo(int page);
    protected abstract bool Sliding { get; }
    public abstract void ClickProcess(GameObject obj);
    /// <summary>The arrow keys and Enter on this screen.</summary>
    protected abstract void Keyboard();
    /// <summary>Puts the hidden frame where the keys start: the page's own place for it.</summary>
    protected abstract void StartFrame();
    /// <summary>The locked world or level shown at the world point, or none.</summary>
    protected abstract GameObject? LockedAt(Vector3 world);

    /// <summary>A locked thing under a shown page's point: its box holds the point, its collider is off.</summary>
    protected static bool LockedThere(GameObject? thing, Vector3 world) =>
        thing.IsAlive() && thing!.activeInHierarchy && thing.GetComponent<BoxCollider2D>() is { enabled: false } box
        && box.OverlapPoint(world) && PageFade.Visible(thing) != null;

    /// <summary>A locked world or level was pressed: it shakes (or blushes), and says what opens it where it can.</summary>
    protected virtual void Refuse(GameObject locked) => locked.GetComponent<Refusal>()?.Play();

    /// <summary>The page the strip is on or on its way to.</summary>
    public int Heading => Sliding && _heading >= 0 ? _heading : Page;

    protected override void Update() => TouchProcess();

    public void TouchProcess()
    {
        if (Input.GetMouseButtonDown(0))
        {
            isHold = true;
            isMove = false;
            previuosPosition = Input.mousePosition;
            _touch++;
            cursor?.Hide();
        }
        else if (Input.GetMouseButtonUp(0))
        {
            isHold = false;
            if (!isMove)
            {
                if (TouchChecker(Input.mousePosition) is { } under) ClickProcess(under);
                // a locked world or level keeps its collider off: only the picture tells the pointer it is there
                else if (LockedAt(engine.ScreenToWorld(Input.mousePosition)) is { } locked) Refuse(locked);
            }
        }
        if (isHold)
        {
            StartCoroutine(refreshPreMousePosition());
            float dx = Input.mousePosition.x - previuosPosition.x;
            if (MathF.Abs(dx) > DragPixels)
            {
                isMove = true;
                Turn(dx < 0 ? 1 : -1);
            }
        }
        Wheel(Input.mouseScrollDelta);
        Keyboard();
        if (Input.backKeyDown)
        {
            Input.UseBackKey();
            Transition.Go(engine, BackScene);
        }
    }

    /// <summary>
    /// Each whole notch turns a page on from where the strip is heading, so quick notches during a slide all
    /// count; a smooth wheel's fractions add up to notches, and turning the other way starts the count again.
    /// </summary>
    void Wheel(float delta)
    {
        if (delta == 0) return;
        if (MathF.Sign(delta) != MathF.Sign(_wheel)) _wheel = 0;
        _wheel += delta;
        while (MathF.Abs(_wheel) >= 1f)
        {
            if (!Turn(_wheel < 0 ? 1 : -1, fromHeading: true)) { _wheel = 0; break; }
            _wheel -= MathF.Sign(_wheel);
        }
    }

    /// <summary>
    /// Turns one page forward (+1) or back (-1) when there is one that way: the strip slides, the dots and
    /// the store show the new page at once. False when that way is closed. A drag turns from the page shown,
    /// so while a slide runs it sets the same target again; the wheel and the keys turn from the page the
    /// strip is heading to, so none of them is lost to a slide.
    /// </summary>
    public bool Turn(int step, bool fromHeading = false)
    {
        int page = fromHeading ? Heading : Page;
        if (step > 0 && page > Pages - 2) return false;
        if (step < 0 && page <= 0) return false;
        SlideTo(page + step);
        ButtonBotSetting(page + step);
        engine.Store.SetInt(PageKey, page + step);
        _heading = page + step;
        return true;
    }

    /// <summary>What is under the point and shown: a page faded out takes no tap.</summary>
    public GameObject? TouchChecker(Vector3 screen) => PageFade.Visible(engine.Pick(screen));

    /// <summary>Shows page index as the current one on the dots.</summary>
    public virtual void ButtonBotSetting(int index)
    {
        for (int i = 0; i < botButton.Length; i++)
            if (botButton[i] is { } dot && dot.GetComponent<SpriteRenderer>() is { } sr)
                sr.sprite = botButtonSprite[i == index ? 1 : 0];
    }

    /// <summary>
    /// Where the pointer was when this routine began becomes the drag's reference 0.4 seconds later: one starts
    /// every frame of a press, so the reference trails the pointer by 0.4 seconds. One left over from an earlier
    /// press does nothing.
    /// </summary>
    public IEnumerator refreshPreMousePosition()
    {
        int touch = _touch;
        var at = Input.mousePosition;
        yield return WaitTrail;
        if (touch == _touch) previuosPosition = at;
    }

    /// <summary>Starts the object's press animation, waits, then opens the scene; the screen starts to go at once.</summary>
    protected IEnumerator PressThenLoad(GameObject obj, float seconds, string scene)
    {
        if (obj.IsAlive() && obj.GetComponent<Animator>() is { } anim) anim.enabled = true;
        Transition.Begin(engine);
        yield return new WaitForSeconds(seconds);
        Transition.Go(engine, scene);
    }

    /// <summary>The stored page, kept within the strip: a damaged store cannot open the screen on nothing.</summary>
    protected int StoredPage() => Math.Clamp(engine.Store.GetInt(PageKey, 0), 0, Pages - 1);

    /// <summary>
    /// The arrows and Enter on a screen whose frame is hidden: the frame shows where it would land, and
    /// Enter presses that at once; an arrow only shows it. False when the frame was already shown.
    /// </summary>
    protected bool FirstKey()
    {
        if (cursor == null || cursor.shown) return false;
        StartFrame();
        if (Input.GetKeyDown(Keys.Enter)) PressFramed();
        return true;
    }

    /// <summary>Presses what the keyboard's frame is on: an open world or level, or the back button; anything locked shakes.</summary>
    protected void PressFramed()
    {
        if (cursor?.target is not { } on || !on.IsAlive()) return;
        if (on.GetComponent<BoxCollider2D>() is { enabled: true }) ClickProcess(on);
        else
        {
            cursor.Refuse();
            Refuse(on);
        }
    }
}

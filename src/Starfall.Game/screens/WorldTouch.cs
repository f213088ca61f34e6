namespace Starfall.Game;

/// <summary>The world screen: three world cards on a strip 5 units apart, the title of the world shown, the back button.</summary>
public sealed class WorldTouch : PageTouch
{
    public static int WorldIndex;

    public const float Spacing = 5f;
    public const float StripY = -0.8f;

    public GameObject? title;
    public Sprite?[] titlesprite = new Sprite?[3];
    /// <summary>The world cards by world, and the back button: where the keyboard's frame can go.</summary>
    public GameObject?[] worlds = new GameObject?[3];
    public GameObject? back;

    public override int Page => WorldIndex;
    public override int Pages => 3;
    public override string PageKey => Key;

    /// <summary>The stored key of the world screen's page.</summary>
    public const string Key = "WORLD";
    protected override string BackScene => GlobalConsts.SCENE_HOME;
    protected override bool Sliding => worldparent?.GetComponent<WorldMove>() is { X: not -100 };

    protected override void Start()
    {
        WorldIndex = StoredPage();
        worldsetposistion(WorldIndex);
        ButtonBotSetting(WorldIndex);
    }

    /// <summary>Places the strip on the world's page at once.</summary>
    public void worldsetposistion(int index)
    {
        if (worldparent.IsAlive()) worldparent.transform.localPosition = new Vector3(-Spacing * index, StripY, 0);
    }

    protected override void SlideTo(int page)
    {
        if (worldparent?.GetComponent<WorldMove>() is { } move) move.X = (int)(-Spacing * page);
    }

    public override void ButtonBotSetting(int index)
    {
        base.ButtonBotSetting(index);
        if (title.IsAlive() && title.GetComponent<SpriteRenderer>() is { } sr && (uint)index < (uint)titlesprite.Length)
            sr.sprite = titlesprite[index];
    }

    public override void ClickProcess(GameObject obj)
    {
        switch (obj.name)
        {
            case "World1": Open(0); break;
            case "World2": Open(1); break;
            case "World3": Open(2); break;
            case "back": StartCoroutine(waitback(obj)); break;
        }
    }

    void Open(int world)
    {
        WorldData.world = world;
        SelectMapTouch.world = world + 1;
        Transition.Go(engine, GlobalConsts.SCENE_MAP_SELECT);
    }

    public System.Collections.IEnumerator waitback(GameObject obj) => PressThenLoad(obj, 0.15f, GlobalConsts.SCENE_HOME);

    // a locked card says on itself what opens it
    protected override GameObject? LockedAt(Vector3 world)
    {
        foreach (var card in worlds)
            if (LockedThere(card, world)) return card;
        return null;
    }

    // the frame sits on the card of the world in view, or on the back button above it
    bool _onBack;

    protected override void Keyboard()
    {
        if (cursor == null) return;
        bool any = Input.GetKeyDown(Keys.Left | Keys.Right | Keys.Up | Keys.Down | Keys.Enter);
        if (!any) return;
        if (FirstKey()) return;
        if (Input.GetKeyDown(Keys.Up)) _onBack = true;
        else if (Input.GetKeyDown(Keys.Down)) _onBack = false;
        else if (Input.GetKeyDown(Keys.Left | Keys.Right))
        {
            if (_onBack) _onBack = false;
            else if (!Turn(Input.GetKeyDown(Keys.Right) ? 1 : -1, fromHeading: true)) cursor.Refuse();
        }
        Frame();
        if (Input.GetKeyDown(Keys.Enter)) PressFramed();
    }

    protected override void StartFrame()
    {
        _onBack = false;
        Frame();
    }

    void Frame() => cursor?.Show(_onBack ? back : worlds[Math.Clamp(Heading, 0, worlds.Length - 1)]);
}

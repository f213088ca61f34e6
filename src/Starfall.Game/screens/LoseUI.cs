using System.Globalization;
using Starfall.Game.Ads;

namespace Starfall.Game;

/// <summary>
/// The lose dialog: the score and the best; back to the menu or play again. Its buttons act on the release over
/// the button pressed, as the other dialogs' do: acting on the press left the release to the next screen.
/// </summary>
public sealed class LoseUI : DialogButtons
{
    /// <summary>0 the score, 1 the best score.</summary>
    public TextLabel?[] text = new TextLabel?[2];
    /// <summary>The "New best!" badge, shown in the place of the best's caption.</summary>
    public GameObject? newBest;
    public TextLabel? bestCaption;

    /// <summary>The classic score just kept beats the best kept before it (the same score is no new best).</summary>
    public bool NewBest { get; private set; }

    protected override string MainButton => "restart";

    protected override void Start()
    {
        Editor.down = true;
        var inv = CultureInfo.InvariantCulture;
        SetText(text, 0, MapLoader.score.ToString(inv));
        if (MapLoader.Mode == 1) SetText(text, 1, (MapLoader.MapPlayer?.HightScore ?? 0).ToString(inv));
        else
        {
            // a new best classic score is stored before it is shown, and said to be new
            long before = ClassicBest.Read(engine.Store, engine.Log);
            ClassicBest.Offer(engine.Store, engine.Log, MapLoader.score);
            SetText(text, 1, ClassicBest.Read(engine.Store, engine.Log).ToString(inv));
            NewBest = MapLoader.score > before;
            if (NewBest && newBest != null)
            {
                // with reduced motion the badge is simply there
                if (Looks.ReducedMotion && newBest.GetComponent<Animator>() is { } stamp) stamp.enabled = false;
                newBest.SetActive(true);
                bestCaption?.gameObject.SetActive(false);
            }
        }
    }

    protected override void Update()
    {
        if (leaving) return;
        ReleaseInput();
        if (leaving || KeyInput()) return;
        ShowLooks(holdable: true);
    }

    public override void ButtonAction(string name)
    {
        switch (name)
        {
            case "menu":
                StartCoroutine(waittodo(0, 1, 0));
                BackToMenu(advert: true);
                break;
            case "restart":
                StartCoroutine(waittodo(1, 3, 2));
                if (MapLoader.Mode == 0) classicmode();
                else
                {
                    admanager.instance?.ShowInterstitial();
                    Leave(GlobalConsts.SCENE_PLAY);
                }
                break;
        }
    }

    /// <summary>A new classic game from level 1.</summary>
    public void classicmode() => StartClassic();
}

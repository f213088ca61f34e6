using System.Globalization;
using Starfall.Game.Ads;

namespace Starfall.Game;

/// <summary>The win dialog: scores the round with stars; "next" stores the result and opens the next level.</summary>
public sealed class WinUI : DialogButtons
{
    /// <summary>0 the final score, 1 the best score, 2 the time bonus.</summary>
    public TextLabel?[] text = new TextLabel?[3];
    /// <summary>Where stars 1, 2 and 3 go.</summary>
    public GameObject?[] star = new GameObject?[3];
    public GameObject goldStar = null!;
    public Transform StarParent = null!;
    /// <summary>The final score: the round's score and the time bonus.</summary>
    public long score;
    /// <summary>The time bonus, and whether the dialog has scored the round yet.</summary>
    public long bonus;
    public bool scored;

    public const long TwoStars = 60001, ThreeStars = 80001;

    /// <summary>The Best caption and figure, which turn gold once the score shown passes the best kept before.</summary>
    public TextLabel? bestCaption;
    /// <summary>The sparkles as each star lands, the confetti for three.</summary>
    public Celebration? celebration;

    /// <summary>When the figures start counting up and how long they take, in seconds after the dialog shows.</summary>
    public const float CountFrom = 0.25f, CountTime = 0.9f;
    /// <summary>When each star lands (the peak of its pop), in seconds after the dialog shows.</summary>
    public static readonly float[] Lands = [0.53f, 0.83f, 1.13f];
    public static readonly Color BestGold = Color.FromRgb(0xFFD764);

    protected override string MainButton => "next";

    float _shownFor;
    long _bestBefore;
    int _stars, _landed;
    long _shownScore = -1;

    /// <summary>The stars this round earned.</summary>
    public int Stars => _stars;
    /// <summary>The score beats the best kept for the level before this round (the win keeps it only through "next").</summary>
    public bool BeatsBest => score > _bestBefore;
    /// <summary>The figures have counted up and every star has landed.</summary>
    public bool Settled => _shownFor >= CountFrom + CountTime && _landed >= _stars;

    protected override void Start()
    {
        Editor.down = true;
        bonus = Menu.TimeBonus(MapLoader.time);
        score = MapLoader.score + bonus;
        scored = true;
        _bestBefore = MapLoader.MapPlayer?.HightScore ?? 0;
        // the stars' own clips hold each one back until its turn to land
        _stars = setStar(score);
        Present(0);
    }

    protected override void Update()
    {
        if (leaving) return;
        Present(Time.unscaledDeltaTime);
        ReleaseInput();
        if (leaving || KeyInput()) return;
        ShowLooks(holdable: true);
    }

    /// <summary>
    /// The dialog settles: the score, the best and the time bonus count up from nothing, the best turns gold as the
    /// score passes it, and each star lands in turn with a sparkle and a rising note; three stars get confetti.
    /// </summary>
    void Present(float dt)
    {
        _shownFor += dt;
        float k = Math.Clamp((_shownFor - CountFrom) / CountTime, 0f, 1f);
        float e = 1f - (1f - k) * (1f - k);
        long shown = k >= 1f ? score : (long)(score * (double)e);
        if (shown != _shownScore)
        {
            _shownScore = shown;
            var inv = CultureInfo.InvariantCulture;
            SetText(text, 0, shown.ToString(inv));
            SetText(text, 1, Math.Max(_bestBefore, shown).ToString(inv));
            SetText(text, 2, (k >= 1f ? bonus : (long)(bonus * (double)e)).ToString(inv));
            if (shown > _bestBefore && BeatsBest)
            {
                if (text.Length > 1 && text[1] is { } best) best.color = BestGold;
                if (bestCaption != null) bestCaption.color = BestGold;
            }
        }
        while (_landed < _stars && _landed < Lands.Length && _shownFor >= Lands[_landed])
        {
            Sound.sound?.star(_landed);
            if (celebration != null && _landed < star.Length && star[_landed] is { } place)
            {
                celebration.Sparkle(place.transform.position);
                if (_landed == 2) celebration.Burst(StarParent.position);
            }
            _landed++;
        }
    }

    public int setStar(long score)
    {
        int count = score < TwoStars ? 1 : score < ThreeStars ? 2 : 3;
        for (int k = 1; k <= count; k++)
            if (k - 1 < star.Length && star[k - 1] is { } place) spawnStar(place.transform.localPosition);
        return count;
    }

    public void spawnStar(Vector3 position)
    {
        var gold = engine.Instantiate(goldStar, StarParent);
        gold.transform.localPosition = new Vector3(position.x, position.y, -0.2f);
        gold.transform.localScale = new Vector3(1, 1, 1);
        // the stars land one after another, left to right; with reduced motion they appear in turn, still
        if (gold.GetComponent<Animator>() is { } anim)
            anim.Play((Looks.ReducedMotion ? "appear" : "pop") + Array.FindIndex(star, s => s != null && s.transform.localPosition.x == position.x).ToString(CultureInfo.InvariantCulture));
        gold.SetActive(true);
    }

    public override void holdeffect(string name)
    {
        if (IndexOf(name) < 0) return;
        Sound.sound?.click();
        base.holdeffect(name);
    }

    protected override void PressedByKey(string name)
    {
        Sound.sound?.click();
        ButtonAction(name);
    }

    public override void ButtonAction(string name)
    {
        switch (name)
        {
            case "menu":
                StartCoroutine(waittodo(0, 1, 0));
                BackToMenu(advert: false);
                break;
            case "restart":
                StartCoroutine(waittodo(1, 3, 2));
                Leave(GlobalConsts.SCENE_PLAY);
                admanager.instance?.ShowInterstitial();
                break;
            case "next":
                StartCoroutine(waittodo(2, 5, 4));
                admanager.instance?.ShowInterstitial();
                SavePlayer();
                break;
        }
    }

    /// <summary>Stores the result (stars and best score never go down), opens the next level and starts it.</summary>
    public void SavePlayer()
    {
        var map = MapLoader.MapPlayer;
        if (map == null) { Leave(GlobalConsts.SCENE_PLAY); return; }
        int lv = map.Level;
        // the last level stores its result too before going home (it used to go home with nothing stored)
        if (map.HightScore < score) map.HightScore = score;
        int stars = setStar(score);
        if (map.Stars < stars) map.Stars = stars;
        if (lv < 1 || lv > Levels.Count)
        {
            engine.Log.LogWarning($"progress: level {lv} is none of the game's levels; the win is not kept");
            LeaveToMenu(GlobalConsts.SCENE_HOME);
            return;
        }
        var ledger = new LedgerSerializer();
        bool ours;
        Player? next = null;
        // the result and the unlock it earns are one write: a kill or a disk that fails leaves both or neither
        using (engine.Store.Batch())
        {
            ledger.Maps = ledger.LoadPref();
            // a level started by a name that is none of the game's keeps its result to itself; a stored level whose
            // name reads as no map was played on the map of its number, and its win is its record's all the same
            ours = Levels.PlayedAs(ledger.Maps[lv - 1], map.Name, engine.Assets);
            if (ours)
            {
                // a level started by name may have been locked; a level won is open
                map.UnLocked = true;
                ledger.Update(lv, map);
            }
            else engine.Log.LogWarning($"progress: the level played, '{map.Name}', is not the stored level {lv} ('{ledger.Maps[lv - 1].Name}'); the win is not kept");
            if (lv < Levels.Count)
            {
                next = ledger.Maps[lv];
                if (ours)
                {
                    next.UnLocked = true;
                    ledger.Update(lv + 1, next);
                }
            }
        }
        var list = DataLoader.DataPlayer;
        if (ours && list != null && lv <= list.Count)
        {
            list[lv - 1] = map;
            if (lv < list.Count) list[lv].UnLocked = true;
        }

        if (next == null)
        {
            LeaveToMenu(GlobalConsts.SCENE_HOME);
            return;
        }
        // a win that was not kept opens nothing, and a locked level is not played
        if (!next.UnLocked)
        {
            BackToMenu(advert: false);
            return;
        }
        MapLoader.MapPlayer = next;
        Leave(GlobalConsts.SCENE_PLAY);
    }
}

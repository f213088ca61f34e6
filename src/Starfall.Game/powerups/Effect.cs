/*
 * Scores removed jewels, draws the passing effects and markers, and drives the combo and the
 * star's flight. SpawnNumber pays the points for EffectTimer.Combo, then raises it along with two
 * static counters that call Editor for a bonus. It also clears isResetCombo, by which
 * EffectTimer's ticker knows that a removal came since its last tick. Markers hang under a jewel's
 * Render child, while the other effects stand free and are destroyed after a set time. StarMove
 * follows MapLoader.starwin and finally enables the animator of the marker that SpawnStarWin made.
 */
using System.Collections;

namespace Starfall.Game;

/// <summary>Short-lived effects on the board, the markers on power-up jewels, and the points of each removed jewel.</summary>
public static class Effect
{
    /// <summary>
    /// SpawnNumber adds one to both counters at each call; this one returns to 0 at 21 and SetCount
    /// at 30, so the two bonuses drift in and out of step.
    /// </summary>
    public static int bonusLighting;
    public static int SetCount;

    /// <summary>The points of one removed jewel at a combo count.</summary>
    public static int ComboStep(int combo) => combo < 39 ? combo / 3 : 12;

    /// <summary>
    /// The step is read before Combo goes up, so the first removal of a chain pays the lowest
    /// points. At combo 7 the step is 7 / 3 = 2: the score gains 30, the classic bar is passed 15
    /// and the pop-up reads "+30". Points and counters go on even when obj is null; only the pop-up
    /// is left out.
    /// </summary>
    public static void SpawnNumber(Vector2 pos, GameObject? obj, Sprite?[] s, float time)
    {
        EffectTimer.isResetCombo = false;
        GameObject? copy = obj != null ? Game.Make(obj) : null;
        int c = ComboStep(EffectTimer.Combo);
        if (!Menu.IsLose && !Menu.IsWin) MapLoader.score += 10 * c + 10;
        if (MapLoader.Mode == 0) Game.engine.Find("top")?.GetComponent<Menu>()?.scoreinc(5 * c + 5);
        if (copy != null)
        {
            var render = copy.transform.Find("Render");
            if (render?.gameObject.GetComponent<SpriteRenderer>() is { } sr && c < s.Length)
            {
                sr.sprite = s[c];
                // Four characters start at "+100", which is step 9, reached at combo 27.
                if (PointsText[c].Length > 3) sr.width *= WiderBadge;
            }
            if (render?.gameObject.GetComponentInChildren<TextLabel>() is { } label) label.text = PointsText[c];
            copy.transform.SetParent(null);
            copy.transform.localPosition = new Vector3(pos.x, pos.y, -1.2f);
        }
        Game.engine.Find("Screen")?.GetComponent<MapLoader>()?.Scoreupdate();
        Looks.Sparkle(pos);
        EffectTimer.Combo++;
        bonusLighting++;
        SetCount++;
        if (bonusLighting == 21)
        {
            Editor.LightingRandomPoint();
            bonusLighting = 0;
        }
        if (SetCount == 30)
        {
            // Zeroed before the call, so a removal scored inside addLighting would count towards
            // the next 30. bonusLighting is zeroed after its call instead, which drops such
            // removals from its count.
            SetCount = 0;
            Editor.addLighting();
        }
        if (copy != null) Game.engine.Destroy(copy, time);
    }

    /// <summary>
    /// One text for each step ComboStep can return, 0 to 12, so "+10" to "+130". Raising the cap
    /// there needs a longer table here, as SpawnNumber indexes it unchecked.
    /// </summary>
    static readonly string[] PointsText = Enumerable.Range(0, 13).Select(c => "+" + (10 * c + 10)).ToArray();
    /// <summary>How much wider a pop-up's badge is for "+100" and up than for "+10": one more figure.</summary>
    public const float WiderBadge = 1.28f;

    /// <summary>
    /// A null prefab gives null and no copy, so the callers' sound and burst still play without it.
    /// </summary>
    static GameObject? FreeStanding(GameObject? obj, float x, float y, float life)
    {
        if (obj == null) return null;
        var copy = Game.Make(obj);
        copy.transform.SetParent(null);
        copy.transform.localPosition = new Vector3(x, y, -1.2f);
        Game.engine.Destroy(copy, life);
        return copy;
    }

    public static void SpawnBoom(Vector2 pos, GameObject? obj, float time)
    {
        Sound.sound?.boom();
        Looks.Burst(1f, pos, 3.4f, 3.4f);
        FreeStanding(obj, pos.x, pos.y, time);
    }

    public static void RowLighting(float y, GameObject? obj)
    {
        Sound.sound?.elec();
        Looks.Burst(0.7f, new Vector2(0.13f, y), 8f, 1.6f);
        FreeStanding(obj, 0, y, 0.4f);
    }

    public static void ColumnLighting(float x, GameObject? obj)
    {
        Sound.sound?.elec();
        Looks.Burst(0.7f, new Vector2(x, 0), 1.6f, 10f);
        FreeStanding(obj, x, 0, 0.4f);
    }

    public static void LightingPoint(Vector3 pos, GameObject? obj)
    {
        Sound.sound?.bliz();
        Looks.Burst(0.5f, new Vector2(pos.x, pos.y), 1.8f, 1.8f);
        FreeStanding(obj, pos.x, pos.y, 0.5f);
    }

    // ---- markers: one at a time, on the jewel's Render part ----

    static GameObject? Marker(GameObject? template, GameObject jewel)
    {
        // With no Render child or no template the method leaves before the clearing loop, so a
        // marker already there stays.
        var render = jewel.transform.Find("Render");
        if (render == null || template == null) return null;
        // Counts down so that removing a child can't shift the ones still to be visited.
        for (int i = render.childCount - 1; i >= 0; i--) Game.engine.Destroy(render.GetChild(i).gameObject);
        return Game.Make(template, render);
    }

    public static void SpawnEnchan(GameObject? obj, GameObject parent)
    {
        var m = Marker(obj, parent);
        if (m == null) return;
        m.transform.localPosition = new Vector3(0.13f, 0.13f, -1.1f);
        m.transform.localScale = new Vector3(2, 2, 1);
    }

    public static void SpawnType9(GameObject? obj, GameObject parent)
    {
        var m = Marker(obj, parent);
        if (m == null) return;
        m.transform.localPosition = new Vector3(0, 0, -1.1f);
        m.transform.localScale = new Vector3(1.44f, 1.44f, 1);
    }

    public static void SpawnClock(GameObject? obj, GameObject parent, Vector3 q)
    {
        var m = Marker(obj, parent);
        if (m == null) return;
        // The rotation is a single number here, so x and y of q are ignored.
        m.transform.localRotation = q.z;
        m.transform.localPosition = new Vector3(0, 0, -1.1f);
        m.transform.localScale = Vector3.one;
    }

    public static void SpawnSet(GameObject obj, GameObject? SetPref, int power)
    {
        var m = Marker(SetPref, obj);
        if (m == null) return;
        m.transform.localPosition = new Vector3(0, 0, -1.2f);
        m.transform.localRotation = power == 2 ? 110 : 20;
    }

    public static void SpawnStarWin(GameObject obj, GameObject? StarPref, bool isshow)
    {
        if (StarPref == null) return;
        // The switch is set on the shared template before Marker copies it, and stays there until
        // the next call. AddStarWin passes false, leaving the marker's animator for
        // StarMove.Arrive to enable.
        if (StarPref.transform.childCount > 0 && StarPref.transform.GetChild(0).gameObject.GetComponent<Animator>() is { } a)
            a.enabled = isshow;
        var m = Marker(StarPref, obj);
        if (m == null) return;
        m.transform.localPosition = new Vector3(0, 0, -1.2f);
    }
}

/// <summary>Ends the combo after a quiet 1.2 s.</summary>
public sealed class EffectTimer : Component
{
    public static int Combo;
    public static bool isResetCombo = true;
    public float ComboResetTime = 1.2f;

    protected override void Start()
    {
        Combo = 0;
        StartCoroutine(Ticker());
    }

    /// <summary>
    /// Combo falls to 0 only at a tick with no SpawnNumber call since the tick before. With ticks
    /// at 1.2 and 2.4 s, a removal at 1.0 s survives the first and is cleared at the second, so a
    /// combo outlives its last removal by one to two intervals.
    /// </summary>
    IEnumerator Ticker()
    {
        var wait = new WaitForSeconds(ComboResetTime);
        while (true)
        {
            yield return wait;
            if (isResetCombo) Combo = 0;
            isResetCombo = true;
        }
    }
}

/// <summary>The flying star: follows the star jewel, then lights its marker and goes.</summary>
public sealed class StarMove : Component
{
    public float X = -1, Y = -1;

    protected override void Start() => StartCoroutine(Arrive());

    protected override void Update()
    {
        var star = MapLoader.starwin;
        // With no living star jewel the flying star stays where it is.
        if (star == null || !star.IsAlive()) return;
        var target = star.transform.position;
        X = target.x;
        Y = target.y;
        var p = transform.position;
        float dt = Time.smoothDeltaTime;
        if (X != -1 && X != p.x)
        {
            // Each axis moves alone, at 6 units a second across and 8 up or down, capped by the
            // distance left so it can't overshoot. At 0.15 or nearer it snaps onto the target.
            if (Math.Abs(X - p.x) > 0.15f) p.x += Math.Sign(X - p.x) * Math.Min(6 * dt, Math.Abs(X - p.x));
            else { p.x = X; X = -1; }
        }
        if (Y != -1 && Y != p.y)
        {
            if (Math.Abs(Y - p.y) > 0.15f) p.y += Math.Sign(Y - p.y) * Math.Min(8 * dt, Math.Abs(Y - p.y));
            else { p.y = Y; Y = -1; }
        }
        transform.position = p;
    }

    static readonly WaitForSeconds Wait074 = new(0.74f), Wait15 = new(1.5f);

    /// <summary>
    /// The landing goes by time, 0.74 + 1.5 = 2.24 s after Start, and not by the distance flown.
    /// The marker is found by its object name, so renaming the prefab would leave its animator off.
    /// </summary>
    IEnumerator Arrive()
    {
        yield return Wait074;
        yield return Wait15;
        var marker = engine.Find("StarWin(Clone)");
        var anim = marker?.GetComponentInChildren<Animator>();
        if (anim != null) anim.enabled = true;
        engine.Destroy(gameObject);
    }
}

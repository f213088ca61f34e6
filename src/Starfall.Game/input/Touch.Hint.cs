using System.Collections;
using Starfall.Game.Ads;

namespace Starfall.Game;

/// <summary>The idle hint, and the board without a move: a level reshuffles, a classic game ends.</summary>
public sealed partial class Touch
{
    public static float supportTime = 3.0f;
    public static float supportTimeRp = 1.5f;

    public Jewel?[] SupportObj = new Jewel?[2];
    public bool isSP;
    public GameObject PlayingUI = null!;
    public GameObject LoseUI = null!;
    public GameObject nomove = null!;
    public Supporter sp = null!;
    bool _classicLost;

    static readonly WaitForSeconds Wait25 = new(2.5f), Wait10 = new(1.0f);

    public void SupposterTimeCountdown()
    {
        if (Menu.isRun)
        {
            if (supportTimeRp <= 0 && JewelSpawn.spawnStart) Supposter();
            else supportTimeRp -= Time.deltaTime;
        }
        if (Menu.isRun && supportTime > 0)
        {
            isSP = false;
            supportTime -= Time.deltaTime;
        }
        else if (!isSP && Menu.isRun)
        {
            isSP = true;
            bool any = false;
            for (int i = 0; i < 2; i++)
                if (SupportObj[i] is { } j && j.IsAlive()) { j.SetState(101); any = true; }
            if (any) HintShown++;
            if (Autoplay && any)
            {
                autoplay();
                // as a player's press would: the next quiet board gets a fresh search and its own hint
                removeSupportEffect(SupportObj);
                supportTime = 3.0f;
            }
        }
    }

    /// <summary>How often a hint was put on the board (tests and reports).</summary>
    public int HintShown;

    public void Supposter()
    {
        if (SupportObj[0] is { } held && held.IsAlive()) return;
        sp.SetVirtualJewel();
        var pair = sp.MoveSupportPiece();
        SupportObj[0] = pair[0];
        SupportObj[1] = pair[1];
        if (SupportObj[0] is { } found && found.IsAlive()) return;
        if (MapLoader.Mode == 1)
        {
            StartCoroutine(waitnomove());
            supportTimeRp = 5.0f;
        }
        else if (!_classicLost)
        {
            // the classic game ends once, not again every frame after it
            _classicLost = true;
            admanager.instance?.ShowInterstitial();
            Menu.IsLose = true;
            DialogButtons.Show(LoseUI);
            PlayingUI.SetActive(false);
            Sound.sound?.fail();
        }
    }

    public void removeSupportEffect(Jewel?[] slots)
    {
        for (int i = 0; i < 2; i++)
        {
            if (slots[i] is { } j && j.IsAlive()) j.SetState(100);
            slots[i] = null;
        }
    }

    public IEnumerator waitnomove()
    {
        RemoveSelectEffect(JewelSelected);
        if (MapLoader.Mode == 1)
        {
            Editor.down = true;
            Menu.isRun = false;
            if (nomove != null)
            {
                var notice = Game.Make(nomove);
                engine.Destroy(notice, 2.5f);
            }
            NoMoveShown++;
            Rebuilds++;
            yield return Wait25;
        }
        else
        {
            JewelSpawn.spawnStart = false;
            yield break;
        }
        JewelSpawn.isRespawn = true;
        yield return Wait10;
        Menu.isRun = true;
        Editor.down = false;
    }

    /// <summary>Times the no-move notice was shown (tests and reports).</summary>
    public int NoMoveShown;

    /// <summary>Boards rebuilt for want of a move in this run (reports).</summary>
    public static int Rebuilds;

    public void classiclose()
    {
        ClassicBest.Offer(engine.Store, engine.Log, MapLoader.score);
        admanager.instance?.ShowInterstitial();
        DialogButtons.Show(LoseUI);
        PlayingUI.SetActive(false);
        Sound.sound?.fail();
    }
}

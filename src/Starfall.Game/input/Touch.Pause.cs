using System.Collections;

namespace Starfall.Game;

/// <summary>
/// The pause: the HUD's pause button here; the back key, P and the window losing focus are read in
/// <see cref="Update"/>, in the frame's order.
/// </summary>
public sealed partial class Touch
{
    public static bool isPause;
    public GameObject pausebutton = null!;
    public Sprite?[] pausesprite = Array.Empty<Sprite?>();
    public GameObject PauseUI = null!;
    bool _wasFocused = true;

    static readonly WaitForSeconds Wait015 = new(0.15f);

    public IEnumerator waittodopause(int sprite, int sprite1)
    {
        Sound.sound?.click();
        SetPauseSprite(sprite);
        yield return Wait015;
        SetPauseSprite(sprite1);
        // the round may have ended while the button showed its press: its dialog is the one that stays
        if (Menu.IsWin || Menu.IsLose)
        {
            isPause = false;
            yield break;
        }
        DialogButtons.Show(PauseUI);
        Time.timeScale = 0;
    }

    void SetPauseSprite(int i)
    {
        if (pausebutton.GetComponent<SpriteRenderer>() is { } sr && i < pausesprite.Length) sr.sprite = pausesprite[i];
    }
}

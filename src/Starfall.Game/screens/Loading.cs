using System.Collections;
using Starfall.Art;

namespace Starfall.Game;

/// <summary>
/// Waits on the loading screen, then covers it and loads the home screen. In a window the screen's own
/// pictures and then the game's pictures and sounds are made off the main thread meanwhile, and it moves on
/// at 3.6 seconds or when they are ready, whichever is later. A run without a window moves on at 3.6 seconds
/// of game time exactly: it makes its pictures when a scene first needs them, before that scene's first frame,
/// so a seed gives the same scene at every frame count on any machine.
/// </summary>
public sealed class Loading : Component
{
    public const float Wait = 3.6f;

    protected override void Start() => StartCoroutine(loadingwait());

    IEnumerator loadingwait()
    {
        double start = Time.time;
        if (engine.Platform.HasWindow)
        {
            // this screen's own first frames go up before the work starts (and a rehearsal of them starts none):
            // its own pictures, then the game's
            yield return null;
            yield return null;
            var own = LoadingArt.Shared.Paint();
            do yield return null; while (!own.IsCompleted);
            if (own.Exception is { } failed) engine.Log.LogError("the loading screen's pictures could not be made: " + failed.InnerException);
            else engine.Log.Debug("pictures: the loading screen's " + GameArt.Said(LoadingArt.Shared.Source));
            if (!GameArt.Ready) System.Threading.Tasks.Task.Run(GameArt.PrepareInBackground);
        }
        float left = Wait - (float)(Time.time - start);
        if (left > 0) yield return new WaitForSeconds(left);
        while (engine.Platform.HasWindow && !GameArt.Ready)
        {
            if (GameArt.Failure != null) { engine.Log.LogError(GameArt.Failure); yield break; }
            yield return null;
        }
        if (engine.Platform.HasWindow) engine.Log.Debug("pictures: the game's " + GameArt.Said(GameArt.Source));
        var fading = Find("Screen")?.GetComponent<Fading>();
        float t = fading != null ? fading.BeginFade(1) : 0f;
        yield return new WaitForSeconds(t);
        engine.LoadScene(GlobalConsts.SCENE_HOME);
    }
}

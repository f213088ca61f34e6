namespace Starfall.Game;

/// <summary>
/// Board input in a round. Its parts, by concern: the board (select, swap, swap back, the colour bomb) in
/// Touch.Board.cs, the idle hint and the board without a move in Touch.Hint.cs, the program's autoplay in
/// Touch.Autoplay.cs, the pause button, back key and focus in Touch.Pause.cs. <see cref="Update"/> here keeps
/// the frame's order of all of them in one place.
/// </summary>
public sealed partial class Touch : Component
{
    protected override void Awake() => SupportObj = new Jewel?[2];

    protected override void Start()
    {
        sp = new Supporter();
        Editor.down = false;
        supportTimeRp = 5.0f;
        _wasFocused = Input.isFocused; // only a window that goes to the background pauses
    }

    protected override void Update()
    {
        if (isMove)
        {
            if (clicktime > 0) clicktime -= Time.deltaTime;
            if (clicktime <= 0)
            {
                clicktime = 0.2f;
                isMove = false;
            }
        }
        // every pause closes the board, not only the first one whose dialog set-up sets Editor.down; so does an
        // ended round, from the frame its dialog is shown
        if (!Editor.down && !isMove && !isPause && !Menu.IsWin && !Menu.IsLose) BoardInput();
        if (Input.GetMouseButtonDown(0) && !isPause && !Menu.IsLose && !Menu.IsWin)
        {
            var hit = CheckTouch(Input.mousePosition);
            if (hit != null && hit.name == "pause")
            {
                isPause = true;
                StartCoroutine(waittodopause(1, 0));
            }
        }
        // a window sent to the background pauses the round as the back key does, so no time runs out unseen
        bool focused = Input.isFocused;   // as the step saw it: a replay pauses where the recorded round did
        bool leftWindow = _wasFocused && !focused;
        _wasFocused = focused;
        if ((Input.backKeyDown || leftWindow || Input.GetKeyDown(Keys.P)) && !isPause && !Menu.IsWin && !Menu.IsLose)
        {
            isPause = true;
            DialogButtons.Show(PauseUI);
            Time.timeScale = 0;
        }
        SupposterTimeCountdown();
    }
}

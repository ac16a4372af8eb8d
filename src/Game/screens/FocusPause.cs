using Engine;

/// <summary>
/// The window losing the focus during a run pauses it as the pause button does, so the player
/// comes back to the pause screen. A press that the focus cut off is forgotten: the shot it was
/// aiming is neither fired nor lost, and the next press aims again from the same angle.
/// </summary>
public class FocusPause : Component
{
    /// <summary>The pause button's handler.</summary>
    public Suspend_Btn? Pause;

    /// <summary>The cannon, whose aiming press is forgotten.</summary>
    public CreatBullet? Cannon;

    protected override void OnUpdate()
    {
        if (!Input.FocusLost) return;
        var gs = GameInfoColler.Live;
        if (gs == null || gs.gameOver || !Pause.Exists() || !Pause.SceneObject.ActiveInHierarchy) return;
        if (PlayCollerBtn.instance.Exists() && PlayCollerBtn.instance.isEnter == PlayCollerBtn.Pressed) PlayCollerBtn.instance.isEnter = PlayCollerBtn.Idle;
        if (Cannon.Exists()) Cannon.ison = false;
        Log.Info("The window is away (another window has the focus, or it is minimised): the run pauses.");
        Pause.Susp_ButInfo();
    }
}

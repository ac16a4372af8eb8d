using Corvane.Pool;
using Engine;

/// <summary>The monster's shot meeting the player: hands the turn back, or ends the run when no shield is left.</summary>
public class BulletMnster : Component
{
    /// <summary>The explosion effect cloned at the contact point.</summary>
    public Template? Tx;

    /// <summary>The effect container "TeXiaoColler".</summary>
    public SceneObject? TxColler;

    private bool _started;

    // A recycled shot is a new one, as built.
    protected override void OnCreated()
    {
        _started = false;
        TxColler = null;
    }

    protected override void OnEnabled()
    {
        // A clone handed out again starts a new shot of the monster's.
        if (!_started) return;
        var gs = GameInfoColler.Live;
        if (gs != null) gs.PlayTX = true;
    }

    protected override void OnFirstFrame()
    {
        _started = true;
        TxColler = World.Find(BulletTri.EffectContainerName);
        var gs = GameInfoColler.Live;
        if (gs != null) gs.PlayTX = true;
    }

    protected override void OnTriggerContact(Collider other)
    {
        if (other.Tag != Tags.Player) return;
        var gs = GameInfoColler.Live;
        if (gs == null) return;
        gs.PlayerAttack = false;
        Audios.Play(SoundNumber.Explosion);
        // The shield is taken when the shot goes (its flight ends), so this sees the value before.
        if (gs.Shield >= 1) gs.IsOnColler = false;
        if (gs.Shield <= 0)
        {
            gs.gameOver = true;
            CvObjectPool.Remove(other.SceneObject, 0f);
        }
        SceneObject.Parent?.Destroy();
        if (Tx != null)
        {
            var effect = World.Clone(Tx, SceneObject);
            effect.SetParent(TxColler.Exists() ? TxColler : null, true);
        }
    }
}

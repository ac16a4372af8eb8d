using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Corvane.Pool;
using Engine;

/// <summary>
/// The player's cannon: while the fire button is held the barrel swings between 0 and 90 degrees
/// with the weapon's indicator following it; on release one projectile leaves the muzzle.
/// </summary>
public class CreatBullet : Component
{
    /// <summary>The current press has started its swing.</summary>
    public bool ison;

    /// <summary>Projectile templates: entry 0 for kind 0, entry 1 for kind 1.</summary>
    public List<Template> BulletType = [];

    private SceneObject? Weapon;

    public List<Sprite> WeaponSp = [];

    /// <summary>Kind 0's charge bar.</summary>
    public UiImage? AttackTuoWei;

    /// <summary>Kind 1's aim line.</summary>
    public SpriteRenderer? Weapon2TuoWei;

    /// <summary>The muzzle point: projectiles appear at its position.</summary>
    public SceneObject? dapao;

    /// <summary>Swing rate in degrees per second, signed; kept between presses.</summary>
    public int rot = 100;

    public UiRect? TuoWei;

    private bool _madeShot;

    /// <summary>One-switch play: the tap that started the swing is over, so the next press fires.</summary>
    private bool _armed;

    protected override void OnCreated()
    {
        ison = _madeShot = _armed = false;
        rot = 100;
    }

    protected override void OnFirstFrame()
    {
        Weapon = SceneObject.Find("Weapon");
        if (AttackTuoWei.Exists() && Weapon.Exists()) AttackTuoWei.SceneObject.Position = Weapon.Position;
    }

    protected override void OnUpdate() => PlayColler();

    /// <summary>
    /// One frame of aiming and firing. Holding swings the barrel and the release fires; in
    /// one-switch play (<see cref="PlayOptions.OneSwitchKey"/>) a tap starts the swing and the next
    /// press fires. Only a press that started an aim fires: one made while firing was blocked is
    /// forgotten once it is released, instead of firing into the tower at the next release anywhere.
    /// </summary>
    public void PlayColler()
    {
        var gs = GameInfoColler.Live;
        if (gs == null) return;
        var button = PlayCollerBtn.instance;
        if (gs.PlayerAttack || gs.gameOver || gs.IsOnColler)
        {
            if (button.Exists() && button.isEnter == PlayCollerBtn.Released && !ison) button.isEnter = PlayCollerBtn.Idle;
            return;
        }
        if (!button.Exists()) return;

        bool fire;
        if (PlayOptions.IsOneSwitch(World.Settings))
        {
            fire = ison && _armed && button.isEnter == PlayCollerBtn.Pressed;
            if (!fire)
            {
                if (button.isEnter == PlayCollerBtn.Pressed && !ison) StartAim(gs);
                // The tap that started the swing has ended: the next press fires.
                if (button.isEnter == PlayCollerBtn.Released && ison)
                {
                    button.isEnter = PlayCollerBtn.Idle;
                    _armed = true;
                }
                if (ison) Swing(gs);
            }
        }
        else
        {
            if (Input.PointerHeld && button.isEnter == PlayCollerBtn.Pressed)
            {
                if (!ison) StartAim(gs);
                Swing(gs);
            }
            fire = Input.PointerUp && button.isEnter == PlayCollerBtn.Released && ison;
        }
        if (!fire)
        {
            if (button.isEnter == PlayCollerBtn.Released && !ison) button.isEnter = PlayCollerBtn.Idle;
            return;
        }

        ison = false;
        _armed = false;
        button.isEnter = PlayCollerBtn.Idle;
        if (Weapon2TuoWei.Exists()) Weapon2TuoWei.SceneObject.SetActive(false);
        gs.PlayerAttack = true;
        _madeShot = false;
        BulletTypeInfo(gs.WeaponNum);
        if (!_madeShot)
        {
            // Without a projectile nothing would ever end the shot: stay in aiming.
            gs.PlayerAttack = false;
            Log.Warning($"Weapon kind {gs.WeaponNum} made no projectile; the shot is not fired.");
            return;
        }
        Audios.Play(SoundNumber.Launch);
        gs.IsOnColler = true;
    }

    private void StartAim(GameInfoColler gs)
    {
        WeaponTuoWei(gs.WeaponNum);
        Audios.Play(SoundNumber.Charge);
        ison = true;
        _armed = false;
    }

    private void Swing(GameInfoColler gs)
    {
        var barrel = gs.Dapao;
        if (barrel.Exists())
        {
            // Read as set in the previous frame; the second test wins below 0 degrees (359.x).
            if (barrel.EulerAngles.Z >= 90f) rot = -50;
            if (barrel.Rotation.Z <= 0f) rot = 50;
        }
        gs.JiaoDU += Time.DeltaTime * rot;
        if (barrel.Exists()) barrel.EulerAngles = new Vector3(0f, 0f, gs.JiaoDU);
        BulletInfo(gs.WeaponNum);
    }

    /// <summary>First held frame of a press: show the weapon's indicator.</summary>
    public void WeaponTuoWei(int num)
    {
        if (!Weapon2TuoWei.Exists()) return;
        var line = Weapon2TuoWei.SceneObject;
        if (num == GameInfoColler.WeaponStraight)
        {
            line.SetActive(true);
            if (Weapon.Exists()) line.Position = Weapon.Position;
        }
        else if (num == GameInfoColler.WeaponBallistic)
        {
            line.SetActive(false);
        }
    }

    /// <summary>Every held frame: the indicator follows the angle.</summary>
    public void BulletInfo(int num)
    {
        var gs = GameInfoColler.Live;
        if (gs == null) return;
        if (num == GameInfoColler.WeaponStraight)
        {
            if (Weapon2TuoWei.Exists()) Weapon2TuoWei.SceneObject.EulerAngles = new Vector3(0f, 0f, gs.JiaoDU);
        }
        else if (num == GameInfoColler.WeaponBallistic)
        {
            if (AttackTuoWei.Exists()) AttackTuoWei.FillAmount = gs.JiaoDU / 90f;
        }
    }

    /// <summary>Release: the projectile of the weapon kind leaves the muzzle.</summary>
    public void BulletTypeInfo(int num)
    {
        var gs = GameInfoColler.Live;
        if (gs == null || (num != GameInfoColler.WeaponBallistic && num != GameInfoColler.WeaponStraight)) return;
        var at = dapao.Exists() ? dapao.Position : SceneObject.Position;
        var template = num < BulletType.Count ? BulletType[num] : null;
        var shot = CvObjectPool.Create(template, at, Quaternion.Identity, null);
        if (shot == null) return;
        _madeShot = true;
        if (num == GameInfoColler.WeaponStraight)
        {
            shot.EulerAngles = new Vector3(0f, 0f, gs.JiaoDU);
            if (Weapon2TuoWei.Exists()) Weapon2TuoWei.SceneObject.EulerAngles = Vector3.Zero;
        }
        else
        {
            var move = shot.AddComponent<BulletMoveUP>();
            move.Angle = gs.JiaoDU;
            move.ctime = 0f;
            if (AttackTuoWei.Exists()) AttackTuoWei.FillAmount = 0f;
        }
    }

    /// <summary>Kept for the weapon picture list; does nothing.</summary>
    [SuppressMessage("Performance", "CA1822", Justification = "The game's callers reach it on the component.")]
    public void WeaponTypeInfo()
    {
    }
}

using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>
/// The per-frame paths a play scene leans on, once warm, allocate nothing: a recycled clone made and
/// destroyed, a pooled clone handed out and taken back, a contact begun, a task resumed, a sound
/// started, a pointer press and release. (Starting a task is not among them: its task, iterator and
/// wait are new objects.)
/// </summary>
public sealed class FrameAllocationTests
{
    /// <summary>Moves onto the target each frame it lives, so that a contact begins in its first frame.</summary>
    private sealed class Shot : Component
    {
        public int Contacts;

        protected override void OnCreated() => Contacts = 0;

        protected override void OnTriggerContact(Collider other)
        {
            if (other.SceneObject.Name == "target") Contacts++;
        }
    }

    /// <summary>Each frame: a shot cloned onto the target, the last one destroyed, a pooled clone swapped, its task resumed, a sound.</summary>
    private sealed class Driver : Component
    {
        public Template? ShotTemplate;
        public ObjectPool? Pool;
        public AudioSource? Sound;
        public SceneObject? LastShot;
        public SceneObject? LastPooled;
        public int Finished;

        protected override void OnUpdate()
        {
            LastShot?.Destroy();
            LastShot = World.Clone(ShotTemplate!, Vector3.Zero, Quaternion.Identity);
            if (LastPooled != null) Pool!.Despawn(LastPooled, 0f);
            LastPooled = Pool!.Spawn(new Vector3(5f, 0f, 0f), Quaternion.Identity, null);
            Sound!.Play();
        }

        protected override void OnCreated() => StartTask(Count());

        private IEnumerator<Wait> Count()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                Finished++;
            }
        }
    }

    [Fact]
    public void A_warm_play_frame_allocates_nothing()
    {
        var world = new World();
        var target = world.CreateObject("target");
        target.AddComponent(new CircleCollider { Radius = 1f });
        var shot = new Template("Shot", w =>
        {
            var o = w.CreateObject("Shot");
            o.AddComponent(new CircleCollider { Radius = 0.25f });
            o.AddComponent<Shot>();
            w.CreateObject("Tail", o).AddComponent<SpriteRenderer>();
            return o;
        }) { Recycled = true };
        var pooled = new Template("Pooled", w => w.CreateObject("Pooled"));
        var driver = world.CreateObject("driver");
        var pool = driver.AddComponent(new ObjectPool { Template = pooled });
        var sound = driver.AddComponent(new AudioSource { Clip = new AudioClip("beep", new float[4410], 1, 44100) });
        var run = driver.AddComponent(new Driver { ShotTemplate = shot, Pool = pool, Sound = sound });
        var button = world.CreateObject("button");
        button.AddComponent(new Canvas { Mode = CanvasMode.Screen });
        button.AddComponent<UiRect>().Stretch();
        button.AddComponent<UiImage>();
        var clicks = 0;
        button.AddComponent<UiButton>().AddListener(() => clicks++);

        Steps(world, 30);
        var firstShot = run.LastShot!;
        var bytes = MeasureWithoutCollections(() => Steps(world, 120));
        Assert.Equal(0, bytes);
        // It did the work: the shots are the recycled few and met the target, the task went on, the presses clicked.
        Assert.True(run.Finished >= 140);
        Assert.True(clicks >= 70);
        Assert.Equal(1, run.LastShot!.GetComponent<Shot>()!.Contacts);
        Assert.True(world.KeptClones(shot) <= 1);
        Assert.Same(shot, firstShot.Template);
    }

    /// <summary>
    /// Bytes <paramref name="frames"/> allocates on this thread with collections held off (one that runs
    /// in the measured frames moves the counter). The hold is the whole process's: tests running
    /// beside this one can use up its budget, and the runtime then leaves it early, so a measurement
    /// a collection ran through is taken again.
    /// </summary>
    private static long MeasureWithoutCollections(Action frames)
    {
        for (var attempt = 0; ; attempt++)
        {
            Assert.True(GC.TryStartNoGCRegion(16 * 1024 * 1024));
            var before = GC.GetAllocatedBytesForCurrentThread();
            frames();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion)
            {
                GC.EndNoGCRegion();
                return bytes;
            }
            if (attempt == 9) Assert.Fail("a collection ran through each of 10 measurements");
        }
    }

    /// <summary>Frames with a press on odd frames and its release on even ones, over the middle of the window.</summary>
    private static void Steps(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            var input = new InputSnapshot
            {
                WindowWidth = 640,
                WindowHeight = 360,
                PointerPosition = new Vector2(320f, 180f),
                PointerHeld = world.FramesRun % 2 == 0,
            };
            world.Step(HeadlessHost.FrameDelta, input);
        }
    }
}

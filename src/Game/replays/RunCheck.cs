using Engine;

namespace Game.Replays;

/// <summary>
/// A short hash of a run's state, taken every <see cref="Interval"/> frames while it is recorded
/// and compared while it is replayed: the first check that differs says where the replay went
/// apart from the run. It is the same in every process (no per-process hash seed).
/// </summary>
public static class RunCheck
{
    public const int Interval = 30;

    /// <param name="runSeconds">The run's time so far, as the sum of its frames' steps.</param>
    public static ushort Of(World world, double runSeconds)
    {
        var h = 2166136261u;
        var t = BitConverter.DoubleToUInt64Bits(runSeconds);
        h = Mix(h, (uint)t);
        h = Mix(h, (uint)(t >> 32));
        // Where everything that can touch is: shots, monster, towers, the player.
        var colliders = world.Physics.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) continue;
            var p = c.SceneObject.Position;
            h = Mix(h, BitConverter.SingleToUInt32Bits(p.X));
            h = Mix(h, BitConverter.SingleToUInt32Bits(p.Y));
        }
        h = Mix(h, (uint)world.Random.Draws);
        h = Mix(h, BitConverter.SingleToUInt32Bits(world.Time.TimeScale));
        if (GameInfoColler.Live is { } gs)
        {
            h = Mix(h, (uint)gs.Score);
            h = Mix(h, (uint)gs.Gold);
            h = Mix(h, (uint)gs.Shield);
            h = Mix(h, (uint)gs.numHp);
            h = Mix(h, BitConverter.SingleToUInt32Bits(gs.JiaoDU));
            var flags = (gs.GameOver ? 1u : 0) | (gs.gameOver ? 2u : 0) | (gs.MonsterDie ? 4u : 0) | (gs.PlayerAttack ? 8u : 0)
                        | (gs.CreateMonster ? 16u : 0) | (gs.IsOnColler ? 32u : 0) | (gs.PlayTX ? 64u : 0);
            h = Mix(h, flags);
            if (gs.Player.Exists())
            {
                var p = gs.Player.Position;
                h = Mix(h, BitConverter.SingleToUInt32Bits(p.X));
                h = Mix(h, BitConverter.SingleToUInt32Bits(p.Y));
            }
        }
        return (ushort)(h ^ (h >> 16));
    }

    private static uint Mix(uint h, uint value)
    {
        for (var i = 0; i < 4; i++)
        {
            h ^= (value >> (8 * i)) & 0xFF;
            h *= 16777619u;
        }
        return h;
    }
}

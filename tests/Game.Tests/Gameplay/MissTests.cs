using Engine;

namespace Game.Tests.Gameplay;

public class MissTests
{
    /// <summary>A flat shot: it meets the lowest block or the roof of whatever tower stands there.</summary>
    private static void ShootIntoTower(PlayRun run) => run.Shoot(1);

    /// <summary>Runs until the monster's shot has gone; returns the frames from the turn's start to its shot.</summary>
    private static int MonsterAnswers(PlayRun run)
    {
        Assert.True(run.StepUntil(() => run.State.GameOver, 300), "the monster's turn never came");
        var turn = run.Frame;
        Assert.True(run.StepUntil(() => run.Count<BulletMnster>() > 0, 200), "the monster never fired");
        var fired = run.Frame;
        Assert.True(run.StepUntil(() => run.Count<BulletMnster>() == 0, 200), "the monster's shot never ended");
        return fired - turn;
    }

    [Fact]
    public void a_shot_into_the_tower_hands_the_turn_to_the_monster_who_answers_a_second_later()
    {
        using var run = new PlayRun(4);
        run.Step(2);
        var state = run.State;
        ShootIntoTower(run);
        Assert.True(run.StepUntil(() => state.GameOver, 200));
        Assert.Equal(0, state.XianShiNowScore);
        Assert.True(state.NowScoreUI!.ActiveSelf);
        Assert.True(state.IsOnColler);
        Assert.Equal(0, state.Score);
        Assert.Equal(0f, state.JiaoDU);
        Assert.Equal(0f, state.Dapao!.EulerAngles.Z, 3);

        run.Step();
        Assert.False(state.GameOver);
        var delay = run.Frame;
        Assert.True(run.StepUntil(() => run.Count<BulletMnster>() > 0, 200));
        Assert.InRange(run.Frame - delay, 59, 62);
        Assert.False(state.NowScoreUI.ActiveSelf);
        Assert.True(run.StepUntil(() => run.Count<BulletMnster>() == 0, 200));
        run.Step();

        Assert.Equal(1, state.Shield);
        Assert.Equal(2, state.numHp);
        Assert.Equal(2f / 3f, state.PlayerUI!.FillAmount, 4);
        Assert.False(state.IsOnColler);
        Assert.False(state.PlayerAttack);
        Assert.False(state.gameOver);
        Assert.True(state.Player.Exists());
    }

    [Fact]
    public void each_turn_given_starts_its_own_answer_even_while_one_waits_and_later_turns_are_answered_a_second_later_too()
    {
        using var run = new PlayRun(4);
        run.Step(2);
        var state = run.State;
        var shots = new List<int>();
        var seen = 0;
        void StepCounting(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                run.Step();
                var now = run.Count<BulletMnster>();
                if (now > seen) shots.Add(run.Frame);
                seen = now;
            }
        }

        // Two turns half a second apart: two answers wait at once, each fires its own shot.
        state.GameOver = true;
        var first = run.Frame;
        StepCounting(30);
        state.GameOver = true;
        StepCounting(200);
        Assert.Equal(2, shots.Count);
        Assert.InRange(shots[0] - first, 59, 63);
        Assert.InRange(shots[1] - shots[0], 28, 32);
        // A later turn is answered as the first was, by an answer that already ran to its end.
        state.GameOver = true;
        var third = run.Frame;
        StepCounting(120);
        Assert.Equal(3, shots.Count);
        Assert.InRange(shots[2] - third, 59, 63);
    }

    [Fact]
    public void a_shot_off_the_top_logs_2_and_is_answered()
    {
        using var run = new PlayRun(5);
        run.Step(2);
        run.Shoot(100); // about 83 degrees: over every tower, out through the top
        Assert.True(run.StepUntil(() => run.State.GameOver, 200));
        Assert.Contains("2", run.Lines);
        Assert.Equal(0, run.State.XianShiNowScore);
        Assert.InRange(MonsterAnswers(run), 60, 63);
        Assert.Equal(1, run.State.Shield);
    }

    [Fact]
    public void three_hits_empty_the_health_bar_and_the_last_explosion_opens_the_game_over_screen()
    {
        using var run = new PlayRun(6);
        run.Step(2);
        var state = run.State;
        var fills = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            ShootIntoTower(run);
            MonsterAnswers(run);
            run.Step();
            fills.Add(state.PlayerUI!.FillAmount);
            Assert.Equal(1 - i, state.Shield);
            if (i < 2) Assert.False(state.GameOverUI!.ActiveSelf);
        }
        Assert.Equal([0.6667f, 0.3333f, 0f], fills.Select(f => MathF.Round(f, 4)));
        Assert.True(state.gameOver);
        Assert.False(state.Player.Exists());
        Assert.Contains(run.Entries, e => e.Level == LogLevel.Warning && e.Text == "You're attempting to despawn a gameObject that wasn't spawned from this pool");

        // The explosion of that last shot opens the screen and takes the health bar away.
        Assert.True(run.StepUntil(() => state.GameOverUI!.ActiveSelf, 120));
        run.Step(2);
        Assert.Equal("0", run.Find("UI/GameOverScreen/Score").GetComponent<UiText>()!.Text);
        Assert.Equal("0", run.Find("UI/GameOverScreen/HigScore").GetComponent<UiText>()!.Text);
        Assert.False(run.World.Settings.HasKey("HighScore"));

        // A finished run ignores the fire button.
        run.Shoot(30);
        Assert.Equal(0, run.Count<Bullet2>());
    }

    [Theory]
    [InlineData(-1, 5, 5)] // fresh install: the run's score is stored and shown
    [InlineData(3, 5, 5)]  // beaten
    [InlineData(5, 5, 5)]  // equal: left as it is
    [InlineData(9, 5, 9)]  // not beaten: the stored best shows
    public void the_best_score_is_written_only_when_beaten(int storedBest, int runScore, int bestAfter)
    {
        var store = SettingsStore.InMemory();
        if (storedBest >= 0) store.SetInt("HighScore", storedBest);
        using var run = new PlayRun(8, settings: store);
        run.Step(2);
        var state = run.State;
        state.Score = runScore;
        for (var i = 0; i < 3; i++)
        {
            ShootIntoTower(run);
            MonsterAnswers(run);
        }
        Assert.True(run.StepUntil(() => state.GameOverUI!.ActiveSelf, 120));
        run.Step(2);
        Assert.Equal(runScore.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Find("UI/GameOverScreen/Score").GetComponent<UiText>()!.Text);
        Assert.Equal(bestAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Find("UI/GameOverScreen/HigScore").GetComponent<UiText>()!.Text);
        Assert.Equal(bestAfter, store.GetInt("HighScore"));
    }

    /// <summary>Game seconds each of the monster's shots flew, at 60 frames a second, for the frame rate table below.</summary>
    private static readonly Lazy<float[]> FlightsAt60 = new(() => MonsterFlights(60, out _));

    /// <summary>Loses a run at <paramref name="fps"/>: three flat shots, each answered; returns the flight time of every monster shot.</summary>
    private static float[] MonsterFlights(int fps, out bool gameOverScreen)
    {
        using var run = new PlayRun(6) { Delta = 1f / fps };
        run.Step(2);
        var state = run.State;
        var flights = new List<float>();
        var guard = 0;
        while (!state.gameOver && guard++ < 5)
        {
            ShootIntoTower(run);
            Assert.True(run.StepUntil(() => run.Count<BulletMnster>() > 0, 20 * fps), $"{fps} fps: the monster never fired");
            var from = run.World.Time.Elapsed;
            Assert.True(run.StepUntil(() => run.Count<BulletMnster>() == 0, 10 * fps), $"{fps} fps: the monster's shot never ended");
            flights.Add((float)(run.World.Time.Elapsed - from));
            Assert.InRange(state.Shield, -1, 2);
        }
        gameOverScreen = run.StepUntil(() => state.GameOverUI!.ActiveSelf, 5 * fps);
        return [.. flights];
    }

    [Theory]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(10)]
    [InlineData(12)]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void at_any_frame_rate_the_monsters_shots_land_as_at_60_and_the_run_ends_on_its_third_hit(int fps)
    {
        var flights = MonsterFlights(fps, out var over);
        Assert.True(over, $"{fps} fps: no game-over screen after [{string.Join(", ", flights)}]");
        var at60 = FlightsAt60.Value;
        Assert.Equal(3, flights.Length);
        // Each one hit the player (a time-out flies 3 s) as at 60, give or take a frame of either rate.
        var frame = MathF.Min(1f / fps, Time.MaxRealDelta) + 1f / 60f;
        for (var i = 0; i < 3; i++) Assert.InRange(flights[i], at60[i] - frame, at60[i] + frame);
        Assert.All(at60, f => Assert.True(f < 1f, $"a monster's shot flew {f} s at 60 fps"));
    }
}

using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Velmoro.Engine;
using Velmoro.Engine.Audio;
using Velmoro.Engine.Headless;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Velmoro.Game;
using Velmoro.Game.Modes.TimeChallenge;
using Velmoro.Game.Scenes;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Game;

/// <summary>Long play must not leave garbage behind: what the frame and the round allocate once warm.</summary>
public partial class AllocationTests
{
    const double Frame = 1 / 60.0;

    static GameRuntime Autoplay(string scene, TextWriter? trace, double share = 1.0)
    {
        VelmoroGame.ResetProcessState();
        var rt = new GameRuntime(new HeadlessBackend(), new GameRuntimeOptions { Headless = true, Seed = 1, LogToStandardError = false, Trace = trace });
        VelmoroGame.Install(rt, scene, share);
        return rt;
    }

    /// <summary>Runs to the next retry's reload (autoplay presses retry on every result): the countdown is back at its start.</summary>
    static void RunToRetry(GameRuntime rt, Action? everyFrame = null)
    {
        for (int i = 0; i < 4000; i++)
        {
            rt.RunFrame(Frame);
            everyFrame?.Invoke();
            if (rt.Find("Ball")?.GetComponent<TimeChallenge>() is { } round && round.startTimer == TimeChallenge.CountdownSeconds) return;
        }
        Assert.Fail("no retry within 4000 frames");
    }

    static long BytesOver(GameRuntime rt, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) rt.RunFrame(Frame);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_traced_frame_allocates_no_more_than_the_same_frame_untraced()
    {
        // scenario: a classic round with goals, level changes and coin flights, the same seed twice,
        // once traced (to a file that keeps nothing); after a warm-up the trace adds nothing
        const int warmUp = 3000, measured = 1500;
        long untraced, traced;
        using (var rt = Autoplay(ClassicScene.Name, null))
        {
            BytesOver(rt, warmUp);
            untraced = BytesOver(rt, measured);
        }
        using (var file = new StreamWriter(Stream.Null, new UTF8Encoding(false)))
        using (var rt = Autoplay(ClassicScene.Name, file))
        {
            BytesOver(rt, warmUp);
            traced = BytesOver(rt, measured);
        }
        // a small allowance: less than a byte a frame
        Assert.InRange(traced - untraced, long.MinValue, measured);
    }

    [Fact]
    public void A_time_challenge_round_after_the_first_retry_allocates_nothing()
    {
        // scenario: autoplay scoring every shot it can, pressing retry on each result; the first
        // retry may set things up, each later round (its play, goals, coins, record and its
        // retry's reload) allocates nothing: the reload puts back what the scene's builder made
        using var rt = Autoplay(TimeChallengeScene.Name, null);
        RunToRetry(rt);
        var rounds = new List<long>();
        for (int round = 2; round <= 7; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            RunToRetry(rt);
            rounds.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // a round once took 44 KB; one round may still pay a one-off of the physics library's own
        // (its pool of contacts grows the first time the ball takes the coin)
        string all = string.Join(", ", rounds);
        Assert.True(rounds.Count(b => b > 0) <= 1, $"bytes a round: {all}");
        Assert.True(rounds.Max() <= 1024, $"bytes a round: {all}");
    }

    /// <summary>
    /// One round played by hand from its start: two shots wide of the hoop, then the clock runs
    /// out and retry is tapped. Returns the round's trace lines without their frame number and clock.
    /// </summary>
    static List<string> PlayRound(PlayHarness h, ref int read, out string put)
    {
        h.Run(200);
        foreach (float side in (ReadOnlySpan<float>)[-2000f, 2000f])
        {
            var ball = h.BallOnScreen();
            h.Swipe(ball, ball + new Vector2(side, 0));
            h.RunUntil(() => h.Object("Ball").Position.Y < -3f && h.Object("Ball").Transform.LocalScale == Velmoro.Game.Ball.Swipe.FullScale && h.Frame > 0, 600, "the ball back on its spot");
            h.Run(30);
        }
        h.RunUntil(() => h.Runtime.Find(TimeChallengeHud.TimesUpName) != null, 2500, "the result");
        h.Run(30);
        h.Tap(TimeChallengeHud.RetryName);
        put = Snapshot(h.Runtime);
        var text = h.TraceText;
        var lines = text[read..].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        read = text.Length;
        var round = new List<string>();
        foreach (var line in lines) round.Add(Clock().Replace(line, ""));
        return round;
    }

    /// <summary>
    /// What the trace leaves out, of every object of the scene in play: the looks of its renderers and interface
    /// elements, the camera, the colliders and the body, and each component's flag.
    /// </summary>
    static string Snapshot(GameRuntime rt)
    {
        var s = new StringBuilder();
        foreach (var o in rt.Objects)
        {
            // those kept across loads stay at the front of the list, a load or not
            if (o.IsDestroyed || o.KeptAcrossLoads) continue;
            var t = o.Transform;
            s.Append($"{o.Name} {o.Tag} {o.ActiveSelf} {t.LocalPosition} {t.LocalScale} {t.RotationZ} {t.RotationY}:");
            foreach (var c in o.Components)
            {
                s.Append($" {c.GetType().Name} {c.Enabled}");
                s.Append(c switch
                {
                    Label l => $" {l.Text} {l.Color} {l.FontSize} {l.Align} {l.Shadow} {l.Outline} {l.Offset} {l.Size}",
                    Image i => $" {i.Sprite?.Name} {i.Color} {i.Offset} {i.Size}",
                    Button b => $" {b.Sprite?.Name} {b.Color} {b.Interactable} {b.Offset}",
                    SpriteRenderer r => $" {r.Sprite?.Name} {r.Color} {r.SortingLayerName} {r.SortingOrder}",
                    Camera cam => $" {cam.OrthographicSize} {cam.BackgroundColor}",
                    Collider2D col => $" {col.IsTrigger} {col.SharedMaterial?.Name}",
                    Rigidbody2D rb => $" {rb.Velocity} {rb.FreezeRotation} {rb.GravityScale}",
                    AudioSource a => $" {a.Clip?.Name}",
                    _ => "",
                });
            }
            s.Append('\n');
        }
        return s.ToString();
    }

    [GeneratedRegex("^\\{\"frame\":\\d+,|\"time\":[^,]+,")]
    private static partial Regex Clock();

    [Fact]
    public void A_round_after_many_retries_starts_as_the_scene_was_first_built_and_plays_as_the_round_before()
    {
        // scenario: the same two shots wide of the hoop in every round, the clock run out and retry
        // tapped / after each retry every object is as the fresh build left it (looks, flags,
        // colliders, body), the countdown of the fourth round reads frame for frame as the second's
        // (only the frame number and the clock move on), each retry loads the scene once, and each
        // result shows no goals of two shots
        using var h = new PlayHarness(scene: TimeChallengeScene.Name);
        string built = Snapshot(h.Runtime);
        int read = 0;
        var rounds = new List<List<string>>();
        for (int i = 0; i < 4; i++)
        {
            rounds.Add(PlayRound(h, ref read, out string put));
            Assert.Equal(built, put);
        }

        const int countdown = 190;
        for (int i = 0; i < countdown; i++)
            if (rounds[1][i] != rounds[3][i]) Assert.Fail($"frame {i} of the round differs:\n{rounds[1][i]}\n{rounds[3][i]}");
        foreach (var round in rounds)
        {
            Assert.Contains("\"loads\":[\"3\"]", round[^1]);
            var result = JsonDocument.Parse("{" + round[^3]).RootElement.GetProperty("objects");
            Assert.Equal("2", result.GetProperty("ShotsTakenText").GetProperty("text").GetString());
            Assert.Equal("0", result.GetProperty("TimesUpScore").GetProperty("text").GetString());
            Assert.True(result.GetProperty("TimesUp").GetProperty("active").GetBoolean());
        }
    }
}

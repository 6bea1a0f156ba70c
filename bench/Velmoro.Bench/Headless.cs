/*
 * Measures the game without a window: each method builds a GameRuntime on a HeadlessBackend, runs
 * frames of 1/60 s to warm it up, and reads a Stopwatch or the GC's counters around the frames or
 * rounds that follow. FrameTimes also copies the running scene into a BareWorld and steps that on
 * the same frame clock, so that the two times can be compared. Allocation plays with a real data
 * folder, then weighs saves in a separate store with as many keys as the round saved. Results come
 * back as records of averages or medians.
 */
using System.Diagnostics;
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Velmoro.Engine;
using Velmoro.Engine.Headless;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Preferences;
using Velmoro.Engine.SystemServices;
using Velmoro.Game;
using Velmoro.Game.Ball;
using Velmoro.Game.Modes.Classic;
using Velmoro.Game.Modes.TimeChallenge;
using Velmoro.Game.Scenes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Velmoro.Bench;

/// <summary>The figures that need no window: the frame against a bare physics loop, and allocation.</summary>
static class Headless
{
    /// <summary>
    /// At 1/60 s a frame these are 20 s of warm-up and 100 s measured; a throw every 100 frames
    /// gives the bare ball 60 throws in the measured stretch.
    /// </summary>
    public const int WarmUpFrames = 1200, MeasuredFrames = 6000, ThrowEvery = 100;
    public const int AllocationWarmUpFrames = 12000, AllocationFrames = 6000;
    public const int Saves = 200;
    const double FrameSeconds = 1 / 60.0;

    public const int TracedWarmUpFrames = AllocationWarmUpFrames, TracedTimedFrames = 3000;
    /// <summary>
    /// Rounds counted after the first retry, so RetryBytes has to see one reload more than this,
    /// nine in all.
    /// </summary>
    public const int RetryRounds = 8;

    static GameRuntime Classic(string? dataDir, TextWriter? trace = null) => Scene(ClassicScene.Name, dataDir, trace);

    /// <summary>
    /// The seed is fixed at 1, so repeated and paired runs start alike. The caller owns the runtime
    /// and must dispose it.
    /// </summary>
    static GameRuntime Scene(string scene, string? dataDir, TextWriter? trace)
    {
        var rt = new GameRuntime(new HeadlessBackend(), new GameRuntimeOptions { Headless = true, Seed = 1, LogToStandardError = false, DataDir = dataDir, Trace = trace });
        VelmoroGame.Install(rt, scene, 1.0);
        return rt;
    }

    public readonly record struct Traced(double TracedUs, double UntracedUs, double TracedBytes, double UntracedBytes);

    /// <summary>The classic round traced (to a writer that drops what it is given) against the same round untraced, run in turn.</summary>
    public static Traced TracedFrames(int runs)
    {
        var us = new[] { new List<double>(), new List<double>() };
        var bytes = new[] { new List<double>(), new List<double>() };
        for (int run = 0; run < runs; run++)
        {
            // Untraced and traced take turns inside each run, so a slow drift in the machine's
            // load falls on both sides.
            foreach (bool traced in (ReadOnlySpan<bool>)[false, true])
            {
                // Static values such as Score.num outlive a runtime, so this comes before the next
                // one is built.
                VelmoroGame.ResetProcessState();
                // Declared before the runtime and so disposed after it: the writer is still open
                // while the runtime shuts down.
                using var trace = traced ? new StreamWriter(Stream.Null, new System.Text.UTF8Encoding(false), 1 << 16) : null;
                using var rt = Classic(null, trace);
                for (int i = 0; i < TracedWarmUpFrames; i++) rt.RunFrame(FrameSeconds);
                // Created before the byte counter is read, so the Stopwatch object itself is not
                // counted among the frames' bytes.
                var sw = new Stopwatch();
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Start();
                for (int i = 0; i < TracedTimedFrames; i++) rt.RunFrame(FrameSeconds);
                double elapsed = sw.Elapsed.TotalMicroseconds;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                int k = traced ? 1 : 0;
                us[k].Add(elapsed / TracedTimedFrames);
                bytes[k].Add(allocated / (double)TracedTimedFrames);
            }
        }
        return new Traced(Stats.Median(us[1]), Stats.Median(us[0]), Stats.Median(bytes[1]), Stats.Median(bytes[0]));
    }

    public readonly record struct Retries(double FirstRound, double MedianRound, double LargestRound, int Rounds, double FramesARound);

    /// <summary>
    /// The time challenge played by autoplay, which presses retry on every result: the bytes from the
    /// start to the first retry's reload, then each round's bytes (its play and its retry's reload) after it.
    /// </summary>
    public static Retries RetryBytes()
    {
        VelmoroGame.ResetProcessState();
        using var rt = Scene(TimeChallengeScene.Name, null, null);
        // Sized for all the rounds up front: a list that grew during the loop would add its own
        // array to the bytes being counted.
        var rounds = new List<double>(RetryRounds);
        long start = GC.GetAllocatedBytesForCurrentThread(), first = 0, last = 0;
        int retries = 0, firstFrame = 0;
        // The first reload only sets the starting marks; each of the next eight adds the bytes
        // since the reload before it. The loop therefore ends when retries reaches 9.
        while (retries <= RetryRounds)
        {
            rt.RunFrame(FrameSeconds);
            // a reload leaves the countdown at its start: nothing has ticked it yet
            if (rt.Find("Ball")?.GetComponent<TimeChallenge>() is not { } round || round.startTimer != TimeChallenge.CountdownSeconds) continue;
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (retries++ == 0)
            {
                first = now;
                firstFrame = rt.FrameCount;
            }
            else rounds.Add(now - last);
            last = now;
        }
        double largest = 0;
        foreach (double r in rounds) largest = Math.Max(largest, r);
        return new Retries(first - start, Stats.Median(rounds), largest, RetryRounds, (rt.FrameCount - firstFrame) / (double)RetryRounds);
    }

    public readonly record struct Frame(double Game, double Bare, int Bodies, double StepMs);

    /// <summary>
    /// Each run times the game and then a bare world built from that same runtime, and the medians
    /// are taken over the runs. Bodies and step length are those of the last run.
    /// </summary>
    public static Frame FrameTimes(int runs)
    {
        var game = new List<double>();
        var bare = new List<double>();
        int bodies = 0;
        float step = 0;
        for (int run = 0; run < runs; run++)
        {
            using (var rt = Classic(null))
            {
                for (int i = 0; i < WarmUpFrames; i++) rt.RunFrame(FrameSeconds);
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < MeasuredFrames; i++) rt.RunFrame(FrameSeconds);
                game.Add(sw.Elapsed.TotalMicroseconds / MeasuredFrames);
                // Built after the game's timed frames, so bodies start where the scene's objects
                // stand at that moment, and the ball is thrown from there.
                var world = BareWorld.LikeTheGame(rt);
                bodies = world.Bodies;
                step = rt.Time.FixedDeltaTime;
                for (int i = 0; i < WarmUpFrames; i++) world.Frame(i, step);
                sw.Restart();
                // The index restarts at 0, but 1200 warm-up frames are a multiple of 100, so the
                // throws keep their spacing.
                for (int i = 0; i < MeasuredFrames; i++) world.Frame(i, step);
                bare.Add(sw.Elapsed.TotalMicroseconds / MeasuredFrames);
            }
        }
        return new Frame(Stats.Median(game), Stats.Median(bare), bodies, step * 1000);
    }

    public readonly record struct Bytes(double AllThreads, double MainThread, double PerSave, int Goals, int Levels, int Coins, int Keys);

    public static Bytes Allocation()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"velmoro-bench-{Environment.ProcessId}");
        try
        {
            Directory.CreateDirectory(dir);
            double all, main;
            int goals = 0, levels = 0, coins = 0;
            string prefs = Path.Combine(dir, "prefs.json");
            using (var rt = Classic(dir))
            {
                for (int i = 0; i < AllocationWarmUpFrames; i++) rt.RunFrame(FrameSeconds);
                var score = rt.Find("Ball")!.GetComponent<Score>()!;
                int lastScore = Score.num, lastLevel = score.level;
                bool flying = false;
                long totalBefore = GC.GetTotalAllocatedBytes(true);
                long mainBefore = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < AllocationFrames; i++)
                {
                    rt.RunFrame(FrameSeconds);
                    // Only a rise counts as a goal, so a score that falls back to zero in a new
                    // round is not taken for one.
                    if (Score.num > lastScore) goals++;
                    if (score.level != lastLevel) levels++;
                    // A flight is counted on the frame it appears: one that lasts 30 frames adds
                    // one coin, and so do two that overlap.
                    bool flies = rt.Find("CoinFlight") is not null;
                    if (flies && !flying) coins++;
                    (lastScore, lastLevel, flying) = (Score.num, score.level, flies);
                }
                // The counters are read in the reverse of their starting order, so the main
                // thread's stretch lies within the one for all threads.
                main = (GC.GetAllocatedBytesForCurrentThread() - mainBefore) / (double)AllocationFrames;
                all = (GC.GetTotalAllocatedBytes(true) - totalBefore) / (double)AllocationFrames;
            }
            int keys = CountKeys(prefs);
            return new Bytes(all, main, BytesPerSave(dir, keys), goals, levels, coins, keys);
        }
        finally
        {
            // Failing to delete the folder is ignored, so it can't replace the figures or an
            // earlier exception.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    static int CountKeys(string prefs)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(prefs));
        int n = 0;
        foreach (var _ in doc.RootElement.EnumerateObject()) n++;
        return n;
    }

    static double BytesPerSave(string dir, int keys)
    {
        string saveDir = Path.Combine(dir, "saves");
        using var store = PreferencesStore.Open(saveDir, new Log(null, false));
        // At least one key, so that a save still has something to write when the round stored
        // none.
        var names = new string[Math.Max(keys, 1)];
        for (int k = 0; k < names.Length; k++) names[k] = "Key" + k;
        void Save(int value)
        {
            foreach (var name in names) store.SetInt(name, value);
            store.EndFrame();
            store.Flush();
        }
        for (int i = 0; i < 20; i++) Save(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Values 1000 to 1199 never occur in the warm-up's 0 to 19 and never repeat, so every key
        // differs at each save.
        for (int i = 0; i < Saves; i++) Save(1000 + i);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Saves;
    }
}

/// <summary>An Aether world holding the game scene's bodies and shapes, stepped the way the game steps.</summary>
sealed class BareWorld
{
    readonly World world = new(new AVec(0, -9.81f));
    readonly Body? ball;
    readonly AVec ballStart;
    double accumulator;
    int begun;

    public int Bodies { get; private set; }

    BareWorld(GameRuntime rt)
    {
        // A static setting: it holds for every Aether world in the process and is not put back
        // afterwards.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        world.ContactManager.BeginContact = c => { begun++; return true; };
        // Triggers are ordinary solid fixtures marked by their Tag. Their contacts are found like
        // others but switched off before solving, so they push nothing. Aether enables a contact
        // again at each update, so this has to happen every step.
        world.ContactManager.PreSolve = static (Contact c, ref nkast.Aether.Physics2D.Collision.Manifold m) =>
        {
            if (c.FixtureA.Tag is true || c.FixtureB.Tag is true) c.Enabled = false;
        };
        foreach (var obj in rt.Objects)
        {
            if (!obj.ActiveInHierarchy) continue;
            Body? body = null;
            bool dynamic = obj.GetComponent<Rigidbody2D>() is not null;
            foreach (var comp in obj.Components)
            {
                if (comp is not Collider2D col) continue;
                // The body is made at the first collider: an object without one adds no body, and
                // several colliders share one.
                if (body is null)
                {
                    var p = obj.Transform.Position;
                    body = world.CreateBody(new AVec(p.X, p.Y), obj.Transform.WorldRotationZ * MathF.PI / 180f, dynamic ? BodyType.Dynamic : BodyType.Static);
                    body.SleepingAllowed = false;
                    Bodies++;
                }
                var s = obj.Transform.LossyScale;
                var offset = new AVec(col.Offset.X * s.X, col.Offset.Y * s.Y);
                // Aether shapes have no scale, so it is worked into the sizes. A circle can't
                // become an ellipse and takes the larger factor: radius 0.5 under scale (2, -3)
                // gives 1.5. Box sizes use absolute factors, while edges and polygons keep the
                // sign and so are mirrored.
                Fixture f = col switch
                {
                    CircleCollider2D c => body.CreateCircle(c.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)), 1f, offset),
                    BoxCollider2D b => body.CreateRectangle(b.Size.X * MathF.Abs(s.X), b.Size.Y * MathF.Abs(s.Y), 1f, offset),
                    EdgeCollider2D e => body.CreateEdge(new AVec(e.PointA.X * s.X, e.PointA.Y * s.Y), new AVec(e.PointB.X * s.X, e.PointB.Y * s.Y)),
                    PolygonCollider2D poly => body.CreatePolygon(Vertices(poly, s), 1f),
                    _ => body.CreateCircle(0.1f, 1f),
                };
                f.Tag = col.IsTrigger;
                f.Friction = col.SharedMaterial?.Friction ?? PhysicsMaterial2D.DefaultFriction;
                f.Restitution = col.SharedMaterial?.Bounciness ?? PhysicsMaterial2D.DefaultBounciness;
            }
            if (dynamic && body is not null && obj.Name == "Ball")
            {
                ball = body;
                ballStart = body.Position;
            }
        }
    }

    static nkast.Aether.Physics2D.Common.Vertices Vertices(PolygonCollider2D poly, Vector3 s)
    {
        var v = new nkast.Aether.Physics2D.Common.Vertices();
        foreach (var p in poly.Points) v.Add(new AVec(p.X * s.X, p.Y * s.Y));
        return v;
    }

    public static BareWorld LikeTheGame(GameRuntime rt) => new(rt);

    /// <summary>One 1/60 s frame: whole steps of the game's length, the ball thrown now and then.</summary>
    public void Frame(int index, float step)
    {
        if (ball is not null && index % Headless.ThrowEvery == 0)
        {
            ball.SetTransform(ballStart, 0);
            var dir = Vector2.Normalize(new Vector2(0.08f, 1f)) * Swipe.LaunchSpeed;
            ball.LinearVelocity = new AVec(dir.X, dir.Y);
        }
        accumulator += 1 / 60.0;
        // Time short of a whole step is carried over. With a step of 0.02 s the first frame takes
        // none and the second takes one, leaving about 0.0133 s. The 1e-9 lets a sum that is short
        // only by rounding still count as a step.
        while (accumulator + 1e-9 >= step)
        {
            world.Step(step);
            accumulator -= step;
        }
    }
}

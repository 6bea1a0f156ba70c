using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Headless;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Rendering;
using Xunit;

namespace Velmoro.Tests.Engine;

public class PoolingTests
{
    sealed class Life : Component
    {
        public int Starts;
        public override void OnSceneStart() => Starts++;
        // counts across lives on purpose: the test reads how often the copy was started
        public override void OnReturnToPool() { }
    }

    /// <summary>Play state of its own that a reused copy must not carry over: frames lived, a fade.</summary>
    sealed class Ager : Component
    {
        public int Frames;
        public int Creations;
        public override void OnCreate() => Creations++;
        public override void OnFrame()
        {
            Frames++;
            var sprite = Object.GetRequired<SpriteRenderer>();
            sprite.Color = sprite.Color.WithAlpha((byte)Math.Max(0, 200 - 20 * Frames));
        }
        public override void OnReturnToPool() => Frames = 0;
    }

    sealed class NoReset : Component { public int Frames; public override void OnFrame() => Frames++; }

    sealed class Crossings : Component
    {
        public int Count;
        public override void OnTriggerEntry(Collider2D other) { if (other.Object.Name == "Gate") Count++; }
    }

    static GameRuntime Empty()
    {
        var rt = new GameRuntime(new HeadlessBackend(), new GameRuntimeOptions { Headless = true, LogToStandardError = false });
        rt.Scenes.Add(0, "Test", _ => { });
        rt.LoadSceneNow(0);
        return rt;
    }

    [Fact]
    public void A_pooled_copy_comes_back_fresh_and_a_late_destroy_for_its_old_life_misses_it()
    {
        using var rt = Empty();
        int built = 0;
        var template = new Template("Spark", r =>
        {
            built++;
            var o = r.CreateObject("Spark");
            o.Transform.LocalScale = new Vector3(2, 2, 1);
            o.AddComponent<Life>();
            return o;
        }, pooled: true);

        var first = rt.Instantiate(template, new Vector3(1, 1, 0));
        rt.RunFrame(1 / 60.0);
        rt.Destroy(first, 10f);          // a late destroy for this life
        first.Transform.LocalScale = new Vector3(5, 5, 1);
        rt.Destroy(first);
        rt.RunFrame(1 / 60.0);
        Assert.Null(rt.Find("Spark"));

        var second = rt.Instantiate(template, new Vector3(3, 4, 0));
        rt.RunFrame(1 / 60.0);
        Assert.Same(first, second);
        Assert.Equal(1, built);
        Assert.False(second.IsDestroyed);
        Assert.Equal(new Vector3(3, 4, 0), second.Position);
        Assert.Equal(new Vector3(2, 2, 1), second.Transform.LocalScale);
        Assert.Equal(2, second.GetRequired<Life>().Starts);

        for (int i = 0; i < 700; i++) rt.RunFrame(1 / 60.0); // past the old life's 10 s
        Assert.False(second.IsDestroyed);
        Assert.NotNull(rt.Find("Spark"));
    }

    [Fact]
    public void One_copy_used_twice_starts_its_second_life_as_built_and_its_trigger_works_again()
    {
        // scenario: a gate copy with a fading sprite, a child and a trigger; a falling ball crosses
        // it; play changes everything it can, the copy is destroyed and handed out again.
        // expected: the second life's first frame equals the first life's, and the ball's second
        // fall through it is reported like the first.
        using var rt = Empty();
        var ballObj = rt.CreateObject("Ball");
        ballObj.AddComponent<Rigidbody2D>();
        ballObj.AddComponent<CircleCollider2D>().Radius = 0.1f;
        var crossings = ballObj.AddComponent<Crossings>();

        var template = new Template("Gate", r =>
        {
            var o = r.CreateObject("Gate");
            var sprite = o.AddComponent<SpriteRenderer>();
            sprite.Color = new Color32(10, 20, 30, 200);
            sprite.SortingOrder = 3;
            var gate = o.AddComponent<BoxCollider2D>();
            gate.Size = new Vector2(2f, 0.2f);
            gate.IsTrigger = true;
            o.AddComponent<Ager>();
            var child = r.CreateObject("GateLight", o);
            child.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            child.SetActive(false);
            return o;
        }, pooled: true);

        (int, Color32, int, Vector3, Vector3, float, bool, bool, bool) Look(SceneObject o) =>
            (o.GetRequired<Ager>().Frames, o.GetRequired<SpriteRenderer>().Color, o.GetRequired<SpriteRenderer>().SortingOrder,
             o.Children[0].Transform.LocalPosition, o.Transform.LocalScale, o.Transform.RotationZ,
             o.Children[0].ActiveSelf, o.GetRequired<BoxCollider2D>().IsTrigger, o.GetRequired<BoxCollider2D>().Enabled);

        var looks = new List<(int, Color32, int, Vector3, Vector3, float, bool, bool, bool)>();
        var copies = new List<SceneObject>();
        for (int life = 0; life < 2; life++)
        {
            ballObj.Position = new Vector3(0, 1.5f, 0);
            ballObj.GetRequired<Rigidbody2D>().Velocity = Vector2.Zero;
            var copy = rt.Instantiate(template, new Vector3(0, 0, 0));
            copies.Add(copy);
            rt.RunFrame(1 / 60.0);
            looks.Add(Look(copy));
            for (int i = 0; i < 60; i++) rt.RunFrame(1 / 60.0); // the ball falls through
            Assert.Equal(life + 1, crossings.Count);
            // everything play may change on it
            copy.Transform.LocalScale = new Vector3(3, 3, 1);
            copy.Transform.RotationZ = 45;
            copy.Children[0].Transform.LocalPosition = new Vector3(1, 1, 0);
            copy.Children[0].SetActive(true);
            copy.GetRequired<SpriteRenderer>().SortingOrder = 9;
            copy.GetRequired<BoxCollider2D>().IsTrigger = false;
            copy.GetRequired<BoxCollider2D>().Enabled = false;
            rt.Destroy(copy);
            rt.RunFrame(1 / 60.0);
        }
        Assert.Same(copies[0], copies[1]);
        Assert.Equal(2, copies[1].GetRequired<Ager>().Creations); // created again, as a new copy is
        Assert.Equal(1, looks[0].Item1);
        Assert.Equal(looks[0], looks[1]);
    }

    [Fact]
    public void A_template_whose_copies_cannot_be_put_back_makes_each_copy_afresh_and_says_so()
    {
        using var rt = Empty();
        var template = new Template("Odd", r =>
        {
            var o = r.CreateObject("Odd");
            o.AddComponent<NoReset>();
            return o;
        }, pooled: true);
        var first = rt.Instantiate(template, Vector3.Zero);
        Assert.Contains(rt.Log.LinesThisFrame, l => l.Contains("Odd") && l.Contains(nameof(NoReset)));
        rt.RunFrame(1 / 60.0);
        rt.Destroy(first);
        rt.RunFrame(1 / 60.0);
        var second = rt.Instantiate(template, Vector3.Zero);
        rt.RunFrame(1 / 60.0);
        Assert.NotSame(first, second);
        Assert.Equal(1, second.GetRequired<NoReset>().Frames);
    }

    /// <summary>Points at an object its builder found in the scene it was built in.</summary>
    sealed class Homed : Component
    {
        public SceneObject? Home;
        public int Returns;
        public override void OnReturnToPool() => Returns++;
    }

    [Theory]
    [InlineData("alive at the load")]
    [InlineData("waiting in the pool at the load")]
    public void After_a_scene_load_a_pooled_template_hands_out_only_copies_built_in_the_new_scene(string oldCopy)
    {
        // scenario: a template kept across loads (as a kept object would hold it) whose builder
        // finds the scene's floor; the first scene has a copy of it, then the second scene loads
        using var rt = new GameRuntime(new HeadlessBackend(), new GameRuntimeOptions { Headless = true, LogToStandardError = false });
        var template = new Template("Spark", r =>
        {
            var o = r.CreateObject("Spark");
            o.AddComponent(new Homed { Home = r.Find("Floor") });
            return o;
        }, pooled: true);
        rt.Scenes.Add(0, "First", r => r.CreateObject("Floor"));
        rt.Scenes.Add(1, "Second", r => r.CreateObject("Floor"));
        rt.LoadSceneNow(0);
        var old = rt.Instantiate(template, Vector3.Zero);
        rt.RunFrame(1 / 60.0);
        if (oldCopy != "alive at the load")
        {
            rt.Destroy(old);
            rt.RunFrame(1 / 60.0);
        }

        rt.Scenes.LoadScene("Second");
        rt.RunFrame(1 / 60.0);
        var floor = rt.Find("Floor")!;
        var copy = rt.Instantiate(template, Vector3.Zero);
        rt.RunFrame(1 / 60.0);
        // expected: a copy of the new scene, whose builder found the new floor; the old one stays
        // gone, and one in play at the load was never put back for a pool
        Assert.NotSame(old, copy);
        Assert.Same(floor, copy.GetRequired<Homed>().Home);
        Assert.True(old.IsDestroyed);
        Assert.Equal(oldCopy == "alive at the load" ? 0 : 1, old.GetRequired<Homed>().Returns);
    }

    /// <summary>Reset as its template made it: nothing of its own to put back.</summary>
    sealed class Plain : Component { public override void OnReturnToPool() { } }

    static readonly string[] AsBuilt = ["Gate: Plain", "Gate/Light: Plain", "Gate/Light/Glow: "];

    /// <summary>The object and its children, each with its components, as paths.</summary>
    static List<string> Shape(SceneObject o, string path = "")
    {
        path += o.Name;
        var lines = new List<string> { $"{path}: {string.Join(",", o.Components.Select(c => c.GetType().Name))}" };
        foreach (var child in o.Children) lines.AddRange(Shape(child, path + "/"));
        return lines;
    }

    [Theory]
    // scenario: what play changed in the make-up of a copy before it was destroyed
    [InlineData("a component on it")]
    [InlineData("a child under it")]
    [InlineData("a component on its grandchild")]
    [InlineData("a child under its grandchild")]
    [InlineData("its child destroyed")]
    [InlineData("its grandchild destroyed")]
    public void A_copy_whose_make_up_play_changed_is_not_handed_out_again(string change)
    {
        using var rt = Empty();
        var template = new Template("Gate", r =>
        {
            var o = r.CreateObject("Gate");
            o.AddComponent<Plain>();
            var light = r.CreateObject("Light", o);
            light.AddComponent<Plain>();
            r.CreateObject("Glow", light);
            return o;
        }, pooled: true);
        var first = rt.Instantiate(template, Vector3.Zero);
        rt.RunFrame(1 / 60.0);
        Assert.Equal(AsBuilt, Shape(first));

        var glow = first.Children[0].Children[0];
        switch (change)
        {
            case "a component on it": first.AddComponent<Plain>(); break;
            case "a child under it": rt.CreateObject("Extra", first); break;
            case "a component on its grandchild": glow.AddComponent<Plain>(); break;
            case "a child under its grandchild": rt.CreateObject("Extra", glow); break;
            case "its child destroyed": rt.Destroy(first.Children[0]); break;
            default: rt.Destroy(glow); break;
        }
        rt.RunFrame(1 / 60.0);
        rt.Destroy(first);
        rt.RunFrame(1 / 60.0);

        var second = rt.Instantiate(template, Vector3.Zero);
        rt.RunFrame(1 / 60.0);
        Assert.Equal(AsBuilt, Shape(second));
        Assert.NotSame(first, second);
    }

    [Fact]
    public void A_copy_ended_by_one_delayed_destroy_is_not_ended_in_its_next_life_by_another_meant_for_the_old_one()
    {
        using var rt = Empty();
        var template = new Template("Spark", r =>
        {
            var o = r.CreateObject("Spark");
            o.AddComponent<Life>();
            return o;
        }, pooled: true);
        var first = rt.Instantiate(template, Vector3.Zero);
        rt.Destroy(first, 0.5f);
        rt.Destroy(first, 2f);
        for (int i = 0; i < 60 && !first.IsDestroyed; i++) rt.RunFrame(1 / 60.0);
        Assert.True(first.IsDestroyed);

        // handed out again at once, before the destroys left waiting are looked at again
        var second = rt.Instantiate(template, Vector3.Zero);
        for (int i = 0; i < 120; i++) rt.RunFrame(1 / 60.0); // past the old life's 2 s
        Assert.Same(first, second);
        Assert.False(second.IsDestroyed);
    }
}

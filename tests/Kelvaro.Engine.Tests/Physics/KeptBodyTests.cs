using System.Globalization;
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Physics;

/// <summary>
/// A switched-off object keeps its library body and takes it back when it is switched on: that must look, to every
/// step, callback and query, exactly like the new body it used to get.
/// </summary>
public sealed class KeptBodyTests
{
    private const int Hidden = 3;

    public enum WhileOff
    {
        Nothing,
        Moved,
        LayerChanged,
        VelocitySet,
        BallDestroyed,
    }

    /// <summary>
    /// A ball resting on the ground inside a trigger zone beside a post (a collider without a body); both are
    /// switched off, something happens to them, and they come back. Every frame writes the ball's pose and
    /// velocity, what rays down the ball's column and towards the post hit (with and without the hidden layer),
    /// and what a sphere round the start finds; the ball writes its callbacks.
    /// </summary>
    private static List<string> Play(WhileOff change, bool keep, out bool bodiesKept)
    {
        var f = new PhysicsFixture();
        f.Physics.KeepsBodies = keep;
        f.Ground();
        f.Box("Zone", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
        SceneObject post = f.Box("Post", new Vector3(3f, 0.5f, 0f), new Vector3(0.5f, 1f, 0.5f));
        SceneObject ball = f.Ball("Ball", new Vector3(0f, 1.5f, 0f));
        EventLog log = ball.AddComponent<EventLog>();
        var trace = new List<string>();
        var found = new Collider?[8];
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                f.World.RunFrame();
                string Ray(Vector3 from, Vector3 dir, int mask)
                    => f.Physics.Raycast(from, dir, out RaycastHit hit, 20f, mask, QueryTriggerInteraction.Ignore)
                        ? $"{hit.Collider!.Name}@{hit.Distance:F4}" : "-";
                int near = f.Physics.OverlapSphere(Vector3.Zero with { Y = 0.5f }, 4f, found, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore);
                var names = found.Take(near).Select(c => c!.Name).Order(StringComparer.Ordinal);
                trace.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{ball.Transform.Position:F4} {(ball.IsDestroyed ? "" : ball.GetComponent<Rigidbody>()!.Velocity.ToString("F4", CultureInfo.InvariantCulture))} " +
                    $"down {Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY, PhysicsWorld.AllLayers)} " +
                    $"unhidden {Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY, ~(1 << Hidden))} " +
                    $"side {Ray(new Vector3(6f, 0.5f, 0f), -Vector3.UnitX, PhysicsWorld.AllLayers)} near {string.Join(',', names)}"));
            }
        }
        Frames(40);
        Rigidbody body = ball.GetComponent<Rigidbody>()!;
        var ballBefore = body.Jitter;
        var postBefore = post.GetComponent<BoxCollider>()!.JitterBody;
        ball.SetActive(false);
        post.SetActive(false);
        Frames(3);
        switch (change)
        {
            case WhileOff.Moved:
                ball.Transform.Position = new Vector3(-2f, 3f, 0.5f);
                post.Transform.Position = new Vector3(-3f, 0.5f, 0f);
                break;
            case WhileOff.LayerChanged:
                ball.Layer = Hidden;
                post.Layer = Hidden;
                break;
            case WhileOff.VelocitySet:
                body.Velocity = new Vector3(2f, 3f, 0f);
                break;
            case WhileOff.BallDestroyed:
                f.World.Destroy(ball);
                break;
        }
        Frames(2);
        if (change != WhileOff.BallDestroyed)
        {
            ball.SetActive(true);
        }
        post.SetActive(true);
        Frames(60);
        bodiesKept = ReferenceEquals(post.GetComponent<BoxCollider>()!.JitterBody, postBefore)
            && (change == WhileOff.BallDestroyed || ReferenceEquals(body.Jitter, ballBefore));
        trace.AddRange(log.Events);
        return trace;
    }

    [Theory]
    [InlineData(WhileOff.Nothing)]
    [InlineData(WhileOff.Moved)]
    [InlineData(WhileOff.LayerChanged)]
    [InlineData(WhileOff.VelocitySet)]
    [InlineData(WhileOff.BallDestroyed)]
    public void A_body_switched_off_and_on_steps_and_answers_like_a_new_one(WhileOff change)
    {
        List<string> made = Play(change, keep: false, out bool madeKept);
        List<string> kept = Play(change, keep: true, out bool keptKept);

        Assert.False(madeKept);
        Assert.True(keptKept, "the library bodies were made anew");
        Assert.Equal(made, kept);
        // The scene does what it is for: the ball enters the zone, rests on the ground, and leaves the queries while off.
        Assert.Contains("triggerEnter:Zone", kept);
        Assert.Contains(kept, line => line.Contains("collisionEnter:Ground", StringComparison.Ordinal));
        Assert.Contains("down Ball@", kept[39], StringComparison.Ordinal);
        Assert.Contains("side Post@", kept[39], StringComparison.Ordinal);
        Assert.Contains("down Ground@", kept[41], StringComparison.Ordinal);
        Assert.Contains("side -", kept[41], StringComparison.Ordinal);
        Assert.DoesNotContain("Ball", kept[41].Split(" near ")[1], StringComparison.Ordinal);
    }
}

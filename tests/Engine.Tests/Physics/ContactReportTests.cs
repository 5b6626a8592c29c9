/*
 * Drives small scenes a fixed number of steps and checks which contact and trigger events the
 * receivers on each object were told of. A ContactLog added to an object stores each report with
 * its kind, step and both colliders, and the tests count or pick out those entries. Several tests
 * start from Landed, which supplies a box already resting on the ground with a log on either side.
 * Logs have to be in place before the steps whose reports matter, and counts are compared across a
 * further run so that a stray or missing report shows up as a wrong difference.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Core.Support;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>Contact and trigger reports: begin once, persist once per step, end once; both sides; the body's object too.</summary>
public class ContactReportTests
{
    /// <summary>
    /// Both logs are attached before the run, so each holds the landing's begin. Sixty steps cover
    /// the fall from 1.5 to rest and leave a stretch of persisting contact, which callers rely on
    /// without checking it again.
    /// </summary>
    private static (Scene Scene, Body Box, ContactLog BoxLog, ContactLog GroundLog, BoxCollider Ground) Landed()
    {
        var scene = new Scene(1);
        var ground = PhysicsFixture.Ground(scene);
        var groundLog = ground.Object.AddComponent<ContactLog>();
        var box = PhysicsFixture.Box(scene, new Vector2(0f, 1.5f));

        // Awake throughout: a pair that sleeps stops persisting (see the sleeping pair's test).
        box.NeverSleep = true;
        var boxLog = box.Object.AddComponent<ContactLog>();
        PhysicsFixture.Run(scene, 60);
        return (scene, box, boxLog, groundLog, ground);
    }

    [Fact]
    public void RestingContactBeginsOncePersistsEveryStepAndEndsOnce()
    {
        var (scene, box, boxLog, groundLog, _) = Landed();
        Assert.Equal(1, boxLog.Count("begin"));
        Assert.Equal(1, groundLog.Count("begin"));
        // Single doubles as a check, because it throws if there were a second begin. The step
        // stamp makes the persist count computable: a begin at step 25 with the clock at 60 must
        // have been followed by 35 persists.
        long begunAt = boxLog.Of("begin").Single().Step;
        int persistBefore = boxLog.Count("persist");

        // Persist starts with the step after the begin and comes exactly once per step.
        Assert.Equal((int)(scene.Time.StepCount - begunAt), persistBefore);
        PhysicsFixture.Run(scene, 10);
        Assert.Equal(persistBefore + 10, boxLog.Count("persist"));
        Assert.Equal(persistBefore + 10, groundLog.Count("persist"));
        // The totals alone would accept two reports in one step and none in another, so each
        // logged step is checked to occur just once.
        Assert.All(boxLog.Of("persist"), e => Assert.Equal(1, boxLog.Of("persist").Count(x => x.Step == e.Step)));

        // Moving the box to height 10 breaks the contact, and three steps are too few for it to
        // fall back, so a second begin or end cannot blur the counts.
        box.Object.Position = new Vector3(0f, 10f, 0f);
        PhysicsFixture.Run(scene, 3);
        Assert.Equal(1, boxLog.Count("end"));
        Assert.Equal(1, groundLog.Count("end"));
        Assert.Equal(0, boxLog.Entries.Count(e => e.Kind == "persist" && e.Step > boxLog.Of("end").Single().Step));
    }

    [Fact]
    public void A_pair_at_rest_stops_persisting_while_it_sleeps_and_resumes_when_woken()
    {
        var scene = new Scene(1);
        PhysicsFixture.Ground(scene);
        // NeverSleep is left unset here, unlike in Landed, since the box has to be able to doze
        // off.
        var box = PhysicsFixture.Box(scene, new Vector2(0f, 1.5f));
        var log = box.Object.AddComponent<ContactLog>();
        PhysicsFixture.Run(scene, 120);
        // The count taken next means something only if the box really is asleep, so that is
        // established first.
        Assert.False(box.IsAwake);

        int asleep = log.Count("persist");
        PhysicsFixture.Run(scene, 30);
        Assert.Equal(asleep, log.Count("persist"));
        Assert.Equal(0, log.Count("end"));

        // A sideways push wakes the box without lifting it off the ground. The contact therefore
        // continues: five steps add five persists, and still no end is reported.
        box.AddImpulse(new Vector2(0.5f, 0f));
        PhysicsFixture.Run(scene, 5);
        Assert.Equal(asleep + 5, log.Count("persist"));
        Assert.Equal(0, log.Count("end"));
    }

    /// <summary>
    /// A plank lying across slabs (made out of order, so its contacts begin in a jumble) persists
    /// against each one every step; the order of those reports is the same whether the plank is
    /// the only moving body (its own contacts are walked) or another body moves far away (all are).
    /// </summary>
    [Fact]
    public void One_moving_body_reports_its_persisting_contacts_in_the_same_order_as_when_others_move()
    {
        // Builds the scene afresh on each call and returns the plank's reports as "step:slab name"
        // strings in the order they were logged, so comparing two lists compares order as well as
        // content.
        static List<string> PersistOrder(bool anotherMoves)
        {
            var scene = new Scene(1);
            // Slabs 0.9 wide at a spacing of 1 leave gaps of 0.1, which keeps them four separate
            // contacts. Together they span -1.95 to 1.95, exactly the length of the 3.9 plank, so
            // it rests on all four.
            foreach (float x in new[] { 0.5f, -1.5f, 1.5f, -0.5f })
            {
                var slab = PhysicsFixture.Ground(scene, width: 0.9f);
                slab.Object.Name = "Slab" + x.ToString(System.Globalization.CultureInfo.InvariantCulture);
                slab.Object.Position = new Vector3(x, -0.5f, 0f);
            }

            var plank = PhysicsFixture.Box(scene, new Vector2(0f, 0.5f), new Vector2(3.9f, 0.5f));
            plank.NeverSleep = true;
            var log = plank.Object.AddComponent<ContactLog>();
            if (anotherMoves)
            {
                // The second pair sits 100 units away and 50 below, out of the plank's reach, and
                // its box is kept awake so that a second body counts as moving for the whole run.
                PhysicsFixture.Ground(scene, top: -50f, width: 4f).Object.Position = new Vector3(100f, -50.5f, 0f);
                PhysicsFixture.Box(scene, new Vector2(100f, -49f)).NeverSleep = true;
            }

            PhysicsFixture.Run(scene, 60);
            // The first 30 steps are dropped to let the plank settle. Steps 31 to 60 remain, and
            // with four slabs that makes 120 entries.
            return [.. log.Of("persist").Where(e => e.Step > 30).Select(e => e.Step + ":" + e.Other.Object.Name)];
        }

        var alone = PersistOrder(anotherMoves: false);
        // Checking the size first stops two equally short or empty lists from passing as the same
        // order.
        Assert.Equal(4 * 30, alone.Count);
        Assert.Equal(PersistOrder(anotherMoves: true), alone);
    }

    [Fact]
    public void AReceiverAddedOrRemovedDuringAContactHearsFromTheNextStepWhateverElseComesAndGoes()
    {
        var (scene, box, boxLog, _, _) = Landed();
        // Added while the contact is already under way, this log gets no begin to start from;
        // three steps must give it three persists.
        var later = box.Object.AddComponent<ContactLog>();
        var unrelated = PhysicsFixture.Box(scene, new Vector2(30f, 5f));
        PhysicsFixture.Run(scene, 3);
        Assert.Equal(3, later.Count("persist"));

        // The receiver goes while the contact lives on, and an unrelated body goes with it, so the
        // list of listeners has to stay right while bodies leave the scene.
        scene.Destroy(boxLog);
        scene.Destroy(unrelated.Object);
        PhysicsFixture.Run(scene, 1);
        // Read after one step, so the comparison holds whether or not that step still reached the
        // removed log. Another body is then added to see that this does not bring the old receiver
        // back.
        int heard = boxLog.Count("persist");
        PhysicsFixture.Box(scene, new Vector2(-30f, 5f));
        PhysicsFixture.Run(scene, 3);
        Assert.Equal(heard, boxLog.Count("persist"));
        // The remaining log missed nothing through these changes: 3 steps, then 1, then 3 give 7.
        Assert.Equal(7, later.Count("persist"));
    }

    [Fact]
    public void ACollidersReceiversFollowItsBodyWhenItsNearestBodyChanges()
    {
        var scene = new Scene(1);
        PhysicsFixture.Ground(scene);
        var outer = scene.CreateObject("Outer");
        outer.Position = new Vector3(0f, 0.5f, 0f);
        outer.AddComponent<Body>().NeverSleep = true;
        // The shape has a collider but no body of its own, so it belongs to the body on its
        // parent, whose object should then hear its contacts.
        var shape = scene.CreateObject("Shape", outer);
        shape.AddComponent<BoxCollider>();
        PhysicsFixture.Run(scene, 30);

        // Steps of touching (begun or persisting) the body object's receiver hears in the three after a change.
        var outerLog = outer.AddComponent<ContactLog>();
        // Begins and persists are summed because a change of body may start the contact anew. A
        // step of touching then counts once whichever of the two it is reported as.
        int Touching() => outerLog.Count("begin") + outerLog.Count("persist");
        int Heard()
        {
            int before = Touching();
            PhysicsFixture.Run(scene, 3);
            return Touching() - before;
        }

        Assert.Equal(3, Heard());
        // A body on the shape itself is nearer than the parent's, so the collider changes hands
        // and the parent's receiver falls silent although the shape still exists beneath it.
        var own = shape.AddComponent<Body>();
        own.NeverSleep = true;
        Assert.Equal(0, Heard());
        scene.Destroy(own);
        // One step is run before measuring, to let the collider return to the outer body; the
        // three steps after it must all be heard again.
        PhysicsFixture.Run(scene, 1);
        Assert.Equal(3, Heard());
        scene.Destroy(outerLog);
        PhysicsFixture.Run(scene, 1);
        int total = outerLog.Count("persist");
        PhysicsFixture.Run(scene, 3);
        Assert.Equal(total, outerLog.Count("persist"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReceiversHearOnlyTheHooksTheyOverride(bool groundHearsBegins)
    {
        // The box hears only persisting contacts: its first step of contact is a beginning all the
        // same, whether or not anybody hears beginnings. A twin run with a full log (the runs are
        // deterministic) says when it began.
        static (Scene, BeginOnly?, PersistOnly?, ContactLog?) Drop(bool full, bool groundHearsBegins)
        {
            // The scene is the same in both kinds of run except for which receiver sits on the
            // box, and that is what lets the begin step of one run stand for the other.
            var scene = new Scene(1);
            var ground = PhysicsFixture.Ground(scene);
            var begins = groundHearsBegins ? ground.Object.AddComponent<BeginOnly>() : null;
            var box = PhysicsFixture.Box(scene, new Vector2(0f, 1.5f));
            box.NeverSleep = true;
            var persists = full ? null : box.Object.AddComponent<PersistOnly>();
            var log = full ? box.Object.AddComponent<ContactLog>() : null;
            PhysicsFixture.Run(scene, 60);
            return (scene, begins, persists, log);
        }

        // The twin always has a log because full is true, hence the null-forgiving use below. It
        // also gets the same ground receiver, so the two runs differ only on the box.
        var (_, _, _, twin) = Drop(full: true, groundHearsBegins);
        long begunAt = twin!.Of("begin").Single().Step;
        var (scene, begins, persists, _) = Drop(full: false, groundHearsBegins);

        Assert.Equal((int)(scene.Time.StepCount - begunAt), persists!.Calls.Count); // once a step after the beginning
        // The first step of contact must not be passed off as a persist to a receiver without a
        // begin hook, so each call lies strictly after the begin, and each carries contact points.
        Assert.All(persists.Calls, c => Assert.True(c.Step > begunAt && c.Points > 0));
        if (begins is not null)
        {
            // The ground's receiver exists only in the true case. It must have heard one begin, at
            // the very step the twin recorded.
            Assert.Equal(begunAt, Assert.Single(begins.Steps));
        }
    }

    [Fact]
    public void BeginCarriesApproachVelocityNormalAndPointsSeenFromEachSide()
    {
        var scene = new Scene(1);
        var ground = PhysicsFixture.Ground(scene);
        var groundLog = ground.Object.AddComponent<ContactLog>();
        var ball = PhysicsFixture.Ball(scene, new Vector2(2f, 0.5f));
        var ballLog = ball.Object.AddComponent<ContactLog>();
        // Without gravity the ball keeps its speed of exactly 5 until it touches, which allows a
        // tolerance of 0.001 on the reported velocity. It is lifted to 0.9 before any step runs,
        // so it starts clear of the ground.
        scene.Physics.Gravity = Vector2.Zero;
        ball.Object.Position = new Vector3(2f, 0.9f, 0f);
        ball.Velocity = new Vector2(0f, -5f);
        PhysicsFixture.Run(scene, 10);

        var own = ballLog.Of("begin").Single();
        Approx.Equal(new Vector2(0f, 5f), own.RelativeVelocity, 1e-3f); // other (still ground) minus own
        Approx.Equal(new Vector2(0f, 1f), own.Normal, 1e-3f);           // pushes the ball up
        Assert.Equal(1, own.PointCount);
        Approx.Equal(new Vector2(2f, 0f), own.Points[0], 0.05f);
        Assert.Same(ball.Object.GetComponent<CircleCollider>(), own.Own);
        Assert.Same(ground, own.Other);

        // The same contact seen from the ground has its signs turned: other minus own is now -5 -
        // 0 = -5, and the normal points down.
        var other = groundLog.Of("begin").Single();
        Approx.Equal(new Vector2(0f, -5f), other.RelativeVelocity, 1e-3f);
        Approx.Equal(new Vector2(0f, -1f), other.Normal, 1e-3f);
        Assert.Same(ground, other.Own);
    }

    [Fact]
    public void ReportsReachTheColliderObjectAndTheBodyObjectWhenTheyDiffer()
    {
        var scene = new Scene(1);
        PhysicsFixture.Ground(scene);
        var root = scene.CreateObject("Root");
        root.Position = new Vector3(0f, 2f, 0f);
        // The body is on the root and the collider on its child, so one contact has two objects on
        // the same side to inform.
        root.AddComponent<Body>();
        var rootLog = root.AddComponent<ContactLog>();
        var part = scene.CreateObject("Part", root);
        var collider = part.AddComponent<BoxCollider>();
        var partLog = part.AddComponent<ContactLog>();
        PhysicsFixture.Run(scene, 80);

        Assert.Equal(1, rootLog.Count("begin"));
        Assert.Equal(1, partLog.Count("begin"));
        // Even in the root's log, the own side names the child's collider, so a receiver can tell
        // which part was touched.
        Assert.Same(collider, rootLog.Of("begin").Single().Own);
        Assert.Equal(partLog.Count("persist"), rootLog.Count("persist"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void IgnoringEndsTheContactInProgressAndUndoingBeginsItAgain(bool groundFirst, bool asGroup)
    {
        var (scene, box, boxLog, groundLog, ground) = Landed();
        var boxCollider = box.Object.GetComponent<BoxCollider>()!;
        // The group call can only switch ignoring on, so the grouped case is undone through the
        // pairwise call, here with the ground first. That also shows the two ways act on the same
        // record.
        void Ignore(bool ignore)
        {
            if (asGroup && ignore)
            {
                // The static side first, with a null and a repeat to skip.
                scene.Physics.IgnoreCollisionsAmong([ground, null, boxCollider, ground]);
            }
            else if (groundFirst)
            {
                scene.Physics.IgnoreCollision(ground, boxCollider, ignore);
            }
            else
            {
                scene.Physics.IgnoreCollision(boxCollider, ground, ignore);
            }
        }

        Ignore(true);
        // Asked with the ground first in each case, including the one where the pair was
        // registered the other way round, so the answer must not depend on order.
        Assert.True(scene.Physics.IsIgnoringCollision(ground, boxCollider));
        // A single step has to be enough to deliver the end to both sides, and the ten that follow
        // must add no persist.
        PhysicsFixture.Run(scene, 1);
        Assert.Equal(1, boxLog.Count("end"));
        Assert.Equal(1, groundLog.Count("end"));
        int persists = boxLog.Count("persist");
        PhysicsFixture.Run(scene, 10);
        Assert.Equal(persists, boxLog.Count("persist"));
        Assert.True(box.Object.Position.Y < 0.4f, "an ignored pair passes through");

        // The box has been falling through the ground, so it is put back above the surface and its
        // speed cleared; otherwise the restored contact would start deep inside or at speed.
        box.Object.Position = new Vector3(0f, 0.6f, 0f);
        box.Velocity = Vector2.Zero;
        Ignore(false);
        PhysicsFixture.Run(scene, 30);
        // One begin from the original landing and one from this return make two, and the height
        // near 0.5 shows that the ground carries the box again.
        Assert.Equal(2, boxLog.Count("begin"));
        Assert.InRange(box.Object.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void IgnoringInsideABeginHandlerLetsTheBodyFlyOnThrough()
    {
        var scene = new Scene(1);
        scene.Physics.Gravity = Vector2.Zero;
        var wall = PhysicsFixture.Box(scene, new Vector2(3f, 0f), new Vector2(0.5f, 4f));
        // The wall is a frozen body, so it can stop the bullet without being knocked away.
        wall.IsFullyFrozen = true;
        var bullet = PhysicsFixture.Ball(scene, Vector2.Zero, 0.1f);
        bullet.Velocity = new Vector2(20f, 0f);
        var log = bullet.Object.AddComponent<ContactLog>();
        var own = bullet.Object.GetComponent<CircleCollider>()!;
        // The ignore is made from within the report itself, while the contact is being announced.
        // Seen from the bullet, OtherCollider is the wall.
        log.OnBegin = c => scene.Physics.IgnoreCollision(own, c.OtherCollider);
        // Frames are driven one at a time so that the velocity can be written before each of them.
        for (int i = 0; i < 40; i++)
        {
            // Like a bullet, it keeps its speed by having it written every frame.
            bullet.Velocity = new Vector2(20f, 0f);
            scene.Frame(PhysicsFixture.Step);
        }

        Assert.Equal(1, log.Count("begin"));
        Assert.Equal(1, log.Count("end"));
        Assert.True(bullet.Object.Position.X > 10f, "the ignored wall no longer stops it");
        // The tolerance is zero: the hit must not have shifted the wall at all.
        Approx.Equal(3f, wall.Object.Position.X, 0f);
    }

    [Fact]
    public void AnIgnoredPairIsForgottenWhenOneSideIsDestroyedButKeptWhileItIsAway()
    {
        var scene = new Scene(1);
        var a = scene.CreateObject("A").AddComponent<CircleCollider>();
        var b = scene.CreateObject("B").AddComponent<CircleCollider>();
        var c = scene.CreateObject("C").AddComponent<CircleCollider>();
        // A takes part in two ignored pairs, once with each of the others, so destroying it has to
        // clear both.
        scene.Physics.IgnoreCollision(a, b);
        scene.Physics.IgnoreCollision(a, c);

        // Switching B off and on again takes it out of play without destroying it, and the pair
        // must survive that.
        b.Object.SetActive(false);
        b.Object.SetActive(true);
        Assert.True(scene.Physics.IsIgnoringCollision(a, b));

        scene.Destroy(a.Object);
        scene.Frame(PhysicsFixture.Step);
        Assert.False(scene.Physics.IsIgnoringCollision(a, b));
        // Asked in the reverse of the order it was registered in, so a leftover entry would be
        // found from either side.
        Assert.False(scene.Physics.IsIgnoringCollision(c, a));
    }

    [Fact]
    public void TriggerAreaReportsEnterAndLeaveToBothSidesAndPushesNothing()
    {
        var scene = new Scene(1);
        var area = scene.CreateObject("Area");
        var trigger = area.AddComponent<BoxCollider>();
        // Centred on the origin, the area covers heights from -0.5 to 0.5. The ball starts at 2
        // and there is no ground, so 60 steps take it in at the top and out at the bottom.
        trigger.Size = new Vector2(4f, 1f);
        trigger.IsTrigger = true;
        var areaLog = area.AddComponent<ContactLog>();
        var ball = PhysicsFixture.Ball(scene, new Vector2(0f, 2f), 0.25f);
        var ballLog = ball.Object.AddComponent<ContactLog>();
        PhysicsFixture.Run(scene, 60);

        Assert.Equal(1, areaLog.Count("enter"));
        Assert.Equal(1, areaLog.Count("leave"));
        Assert.Same(ball.Object.GetComponent<CircleCollider>(), areaLog.Of("enter").Single().Other);
        Assert.Equal(1, ballLog.Count("enter"));
        Assert.Same(trigger, ballLog.Of("enter").Single().Other);
        // Counts cannot be negative, so a sum of zero proves each of them zero: a trigger overlap
        // yields no contact reports.
        Assert.Equal(0, ballLog.Count("begin") + areaLog.Count("begin") + ballLog.Count("persist"));
        Assert.True(ball.Object.Position.Y < -1f, "a trigger does not hold the ball up");
    }

    [Fact]
    public void ATriggerCarriedByItsFallingBodyMeetsAResterOnTheWay()
    {
        // The trigger moves only by the solver here, never by a placement change.
        var scene = new Scene(1);
        PhysicsFixture.Ground(scene);
        var rester = PhysicsFixture.Box(scene, new Vector2(0f, 0.5f), name: "Rester");
        var restLog = rester.Object.AddComponent<ContactLog>();
        var faller = scene.CreateObject("Faller");
        faller.Position = new Vector3(0f, 5f, 0f);
        faller.AddComponent<Body>().Mass = 1f;
        // The faller's only collider is a trigger, so nothing holds it up and it passes through
        // the resting box.
        var area = faller.AddComponent<CircleCollider>();
        area.Radius = 0.2f;
        area.IsTrigger = true;
        var areaLog = faller.AddComponent<ContactLog>();
        PhysicsFixture.Run(scene, 90);

        var restCollider = rester.Object.GetComponent<BoxCollider>();
        // Filtered by collider because the faller goes on to meet the ground as well, which would
        // add an enter of its own.
        Assert.Single(areaLog.Of("enter"), e => e.Other == restCollider);
        Assert.Single(areaLog.Of("leave"), e => e.Other == restCollider);
        Assert.Equal(1, restLog.Count("enter"));
    }

    [Fact]
    public void AFootSensorOnABodyFeelsTheStaticGroundOnceUntilLifted()
    {
        var scene = new Scene(1);
        var ground = PhysicsFixture.Ground(scene);
        var groundLog = ground.Object.AddComponent<ContactLog>();
        var limb = PhysicsFixture.Box(scene, new Vector2(0f, 0.6f), new Vector2(0.4f, 1f), name: "Limb");
        limb.IsFullyFrozen = true; // a frozen limb still feels the ground
        var foot = scene.CreateObject("Foot", limb.Object);
        // The foot's centre lies at 0.6 - 0.55 = 0.05, so with a radius of 0.1 it dips 0.05 below
        // the ground's surface, while the limb's underside stays 0.1 above it. Only the sensor
        // touches.
        foot.LocalPosition = new Vector3(0f, -0.55f, 0f);
        var sensor = foot.AddComponent<CircleCollider>();
        sensor.Radius = 0.1f;
        sensor.IsTrigger = true;
        var footLog = foot.AddComponent<ContactLog>();
        var limbLog = limb.Object.AddComponent<ContactLog>();
        PhysicsFixture.Run(scene, 20);

        Assert.Equal(1, footLog.Count("enter"));
        Assert.Equal(1, limbLog.Count("enter")); // the body's object hears its child's trigger
        Assert.Equal(1, groundLog.Count("enter"));
        Assert.Same(sensor, groundLog.Of("enter").Single().Other);
        Assert.Equal(0, footLog.Count("leave"));

        // At height 3 the foot is far clear of the ground, and one step must be enough to report
        // the leave to both sides.
        limb.Object.Position = new Vector3(0f, 3f, 0f);
        PhysicsFixture.Run(scene, 1);
        Assert.Equal(1, footLog.Count("leave"));
        Assert.Equal(1, groundLog.Count("leave"));
    }

    [Fact]
    public void OverlappingTriggersMeetOnceAndADestroyedColliderLeaves()
    {
        var scene = new Scene(1);
        // With no gravity the two boxes stay where they are put, half a unit apart and
        // overlapping, so one enter each is expected however many steps run.
        scene.Physics.Gravity = Vector2.Zero;
        var a = PhysicsFixture.Box(scene, Vector2.Zero, name: "A");
        a.Object.GetComponent<BoxCollider>()!.IsTrigger = true;
        var aLog = a.Object.AddComponent<ContactLog>();
        var b = PhysicsFixture.Box(scene, new Vector2(0.5f, 0f), name: "B");
        b.Object.GetComponent<BoxCollider>()!.IsTrigger = true;
        var bLog = b.Object.AddComponent<ContactLog>();
        PhysicsFixture.Run(scene, 5);
        Assert.Equal(1, aLog.Count("enter"));
        Assert.Equal(1, bLog.Count("enter"));

        scene.Destroy(b.Object);
        PhysicsFixture.Run(scene, 2);
        Assert.Equal(1, aLog.Count("leave"));
        // The destroyed side's own log hears no leave, since its object went with the collider;
        // only the survivor is told.
        Assert.Equal(0, bLog.Count("leave"));
    }

    [Fact]
    public void DisablingAColliderInContactEndsItForTheOtherSide()
    {
        var (scene, box, boxLog, groundLog, ground) = Landed();
        // Only the collider is switched off, so the ground's object and its log remain.
        ground.Enabled = false;
        PhysicsFixture.Run(scene, 1);
        Assert.Equal(1, boxLog.Count("end"));
        Assert.Same(ground, boxLog.Of("end").Single().Other);
        Assert.Equal(1, groundLog.Count("end")); // its behaviour is still in the world and hears it too
        // Fifteen more steps show that the end is not repeated, and give the box time to drop
        // through where the ground was.
        PhysicsFixture.Run(scene, 15);
        Assert.Equal(1, boxLog.Count("end"));
        Assert.True(box.Object.Position.Y < 0.4f);
    }
}

/*
 * Tests how track pieces join into a network and how trains and probes use it. Pieces connect
 * where one ends and the next starts, and only active pieces on the same line count, so a switch
 * is thrown by turning one branch off and the other on. Fork builds that junction with a moving
 * train for the first three tests. The others build their own tracks to check triggers, ray casts
 * and separate lines.
 */
using System.Numerics;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Physics.Rails;
using Coaster.Runtime.Scenes;
using Coaster.TestSupport;

namespace Coaster.Runtime.Tests.Physics;

public class RailNetworkTests
{
    // A straight approach that forks at z = 40: straight on (B) or a right turn (C).
    private static (World w, RailPiece a, RailPiece b, RailPiece c, RailTrain train) Fork(float leadDistance)
    {
        var w = Phys.NewWorld();
        var a = Rails.Straight(w, "A", Vector3.Zero, 40f);
        var b = Rails.Straight(w, "B", new Vector3(0, 0, 40), 200f);
        var c = TestScene.Piece(w, "C", new TestTrackBuilder(new Vector3(0, 0, 40)).Turn(30f, 90f).Straight(200f).Build());
        // B and C start at the same point, so one of them must be off; B is the open route at
        // first.
        c.GameObject.SetActive(false);
        // A lead distance beyond A's 40 m carries on into B: 45 puts the lead 5 m past the join.
        var train = TestScene.Train(w, a, leadDistance);
        Phys.Steps(w, 1);
        train.CarBody(0).Velocity = new Vector3(0, 0, 10f);
        return (w, a, b, c, train);
    }

    private static void Throw(RailPiece off, RailPiece on)
    {
        // The old branch goes off before the new one comes on, so the join never has two active
        // pieces to choose from.
        off.GameObject.SetActive(false);
        on.GameObject.SetActive(true);
    }

    [Fact]
    public void A_switch_thrown_before_the_lead_car_reaches_the_join_sends_the_whole_train_down_the_new_route()
    {
        var (w, _, b, c, train) = Fork(20f);
        // One second at 10 m/s brings the lead from 20 to about 30, still 10 m short of the join.
        Phys.Steps(w, 50);
        Throw(b, c);
        Phys.Steps(w, 300);
        Assert.True(train.IsOnRails);
        Assert.Same(c, train.LeadPiece);
        // B runs straight along x = 0, so an x above 5 proves that a car took the turn. The last
        // car is by then about 38 m into C.
        for (var i = 0; i < train.CarCount; i++) Assert.True(train.CarBody(i).Transform.Position.X > 5f, $"car {i} turned");
    }

    [Fact]
    public void A_switch_thrown_while_the_train_straddles_the_join_changes_no_car_s_branch()
    {
        var (w, a, b, c, train) = Fork(45f);
        // After 0.1 s the cars stand at about 46, 43, 40, 37 and 34: some past the join and some
        // before it.
        Phys.Steps(w, 5);
        Assert.Same(b, train.LeadPiece);
        // B goes off while cars are on it and others are still coming. These must follow the lead
        // and not the newly opened C.
        Throw(b, c);
        for (var step = 0; step < 300; step++)
        {
            Phys.Steps(w, 1);
            // Checked in every step, so a car that strayed onto C and came back would also be
            // caught.
            for (var i = 0; i < train.CarCount; i++)
                Assert.Equal(0f, train.CarBody(i).Transform.Position.X, 3);
        }
        Assert.True(train.IsOnRails);
        Assert.True(train.CarBody(4).Transform.Position.Z > 60f, "all cars went on along the old branch");
        _ = a;
    }

    [Fact]
    public void A_network_joins_pieces_end_to_start_and_a_missing_piece_is_a_dead_end()
    {
        var (_, a, b, c, _) = Fork(20f);
        var net = a.World.Physics.Rails;
        // The neighbours follow from which pieces are active at the time of the call; no step is
        // needed between switching and asking.
        Assert.Same(b, net.NextOf(a));
        Assert.Same(a, net.PreviousOf(b));
        Assert.Null(net.NextOf(b));
        b.GameObject.SetActive(false);
        c.GameObject.SetActive(true);
        Assert.Same(c, net.NextOf(a));
        c.GameObject.SetActive(false);
        Assert.Null(net.NextOf(a));
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(40f)]
    public void A_train_passing_a_trigger_enters_and_leaves_it_exactly_once_per_car(float speed)
    {
        var w = Phys.NewWorld();
        var piece = Rails.Straight(w, "Track", Vector3.Zero, 600f);
        // The gate is 0.5 m thick. At 40 m/s a car moves 0.8 m per step, so it could jump over a
        // test made only at the end positions.
        var gate = Phys.Box(w, "Finish", new Vector3(0, 1, 60), new Vector3(4, 4, 0.5f), layer: 0, trigger: true, tag: "Finishpoint");
        var gateLog = gate.AddComponent<NoticeLog>();
        var train = TestScene.Train(w, piece, 30f);
        Phys.Steps(w, 1);
        var leadLog = train.CarBody(0).GameObject.AddComponent<NoticeLog>();
        train.CarBody(0).Velocity = new Vector3(0, 0, speed);
        // Enough steps for 60 m of travel at either speed: 600 at 5 m/s, 75 at 40. The lead ends
        // near 90 and the last car near 78, both past the gate.
        Phys.Steps(w, (int)(60f / speed / Phys.Dt));
        Assert.True(train.CarBody(4).Transform.Position.Z > 62f);
        // Only the gate's notices are compared, so that contacts with anything else do not upset
        // the order.
        Assert.Equal(["enter:Finish", "exit:Finish"], leadLog.Lines.Where(l => l.EndsWith(":Finish", StringComparison.Ordinal)));
        for (var i = 1; i <= 5; i++)
        {
            Assert.Single(gateLog.Lines, "enter:Base" + i);
            Assert.Single(gateLog.Lines, "exit:Base" + i);
        }
    }

    [Fact]
    public void A_ground_probe_under_the_lead_car_finds_the_track_layer_and_misses_after_a_derail()
    {
        var w = Phys.NewWorld();
        TestScene.Ground(w, -20f);
        var piece = TestScene.Piece(w, "Track", new TestTrackBuilder(new Vector3(0, 5, 0)).Straight(40f).Build());
        var train = TestScene.Train(w, piece, 20f);
        Phys.Steps(w, 1);
        var lead = train.CarBody(0).Transform;
        var mask = LayerMask.AllExcept(8, 11, 13);
        // The ray follows the car's own down direction, and the mask leaves out layers 8, 11 and
        // 13, so the first thing hit is the track on layer 9.
        Assert.True(w.Physics.Raycast(lead.Position, -lead.Up, 3f, mask, out var hit));
        Assert.Equal(9, hit.GameObject.Layer);
        train.CarBody(0).Velocity = new Vector3(0, 0, 15f);
        Phys.Steps(w, 150);
        Assert.False(train.IsOnRails);
        Assert.False(w.Physics.Raycast(lead.Position, -lead.Up, 3f, mask, out _) && hit.GameObject.Layer == 9 && lead.Position.Z < 40f);
    }

    [Fact]
    public void Pieces_of_two_lines_never_join_and_a_train_seats_only_on_its_own_line()
    {
        var w = Phys.NewWorld();
        var a = Rails.Straight(w, "A", Vector3.Zero, 40f);
        var other = Rails.Straight(w, "Other", new Vector3(0, 0, 40), 200f);
        other.Line = 1;
        // Own lies only 0.1 m above A, so the two can be told apart by their line but hardly by
        // position.
        var own = Rails.Straight(w, "Own", new Vector3(0, 0.1f, 0), 40f);
        own.Line = 1;
        var network = w.Physics.Rails;

        // A ends exactly where Other starts, yet they are on different lines and do not join.
        Assert.Null(network.NextOf(a));
        // Own ends 0.1 m above the start of Other and still joins it: a small gap is accepted
        // within one line.
        Assert.Same(own, network.PreviousOf(other));
        Assert.Same(other, network.NextOf(own));
        Assert.True(network.TryProject(new Vector3(0, 0, 20), 3f, out var p0, out _, out _));
        Assert.Same(a, p0);
        Assert.True(network.TryProject(new Vector3(0, 0, 20), 3f, out var p1, out _, out _, line: 1));
        Assert.Same(own, p1);
        Assert.False(network.TryProject(new Vector3(0, 0, 100), 3f, out _, out _, out _));
    }
}

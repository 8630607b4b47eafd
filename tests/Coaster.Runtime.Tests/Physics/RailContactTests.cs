using System.Numerics;
using Coaster.TestSupport;

namespace Coaster.Runtime.Tests.Physics;

/// <summary>Cars riding the rails are kinematic in the physics; what hits them must still be heard on both sides.</summary>
public class RailContactTests
{
    [Theory]
    [InlineData(0f, 18f)]
    [InlineData(12f, 18f)]
    [InlineData(12f, 0f)]
    public void A_free_body_driven_into_a_car_on_the_rails_is_reported_to_both_once(float trainSpeed, float freeSpeed)
    {
        var w = Phys.NewWorld();
        var piece = Rails.Straight(w, "Track", Vector3.Zero, 400f);
        var train = TestScene.Train(w, piece, 60f, cars: 3);
        Phys.Steps(w, 1);
        var lead = train.CarBody(0);
        var leadLog = lead.GameObject.AddComponent<NoticeLog>();
        var pusher = w.Build(() => new Coaster.Runtime.Scenes.GameObject(w, "Lever").AddComponent<Pusher>());
        pusher.Train = train;
        pusher.HoldSpeed = true;
        for (var i = 0; i < train.CarCount; i++) train.CarBody(i).Velocity = new Vector3(0, 0, trainSpeed);

        var rival = Phys.Box(w, "Rival", new Vector3(0, 1.0f, 80f), new Vector3(1.6f, 1.1f, 3.2f), layer: 15);
        var rb = Phys.Body(rival, mass: 200f, gravity: false);
        rb.Velocity = new Vector3(0, 0, -freeSpeed);
        var rivalLog = rival.AddComponent<NoticeLog>();

        Phys.Steps(w, 150);

        Assert.Equal(["hit:Base1"], rivalLog.Lines);
        Assert.Equal(["hit:Rival"], leadLog.Lines);
        Assert.NotEmpty(rivalLog.Collisions[0].Contacts);
        Assert.True(rivalLog.Collisions[0].RelativeVelocity.Length() > (trainSpeed + freeSpeed) * 0.5f);
    }

    [Theory]
    [InlineData(50f, true)]
    [InlineData(25f, false)]
    [InlineData(80f, false)]
    public void Trains_on_lines_that_cross_hear_each_other_only_when_they_meet_at_the_crossing(float rivalOut, bool meet)
    {
        // The player's line runs north; the rival's crosses it at (0, 0, 50) running east. Both trains go 15 m/s
        // and the player's lead car is 50 m from the crossing: a rival 50 m out arrives with it, one 25 m out is
        // through before it, one 80 m out comes after the player's train has gone.
        var w = Phys.NewWorld();
        var main = Rails.Straight(w, "Track", Vector3.Zero, 300f);
        var cross = Rails.Straight(w, "Crossing", new Vector3(-150f, 0, 50f), 300f, headingDegrees: 90f);
        cross.Line = 1;
        var player = TestScene.Train(w, main, 0.5f, cars: 3);
        var rival = TestScene.Train(w, cross, 150f - rivalOut, cars: 3);
        rival.Line = 1;
        Phys.Steps(w, 1);
        foreach (var (train, v) in new[] { (player, new Vector3(0, 0, 15f)), (rival, new Vector3(15f, 0, 0)) })
        {
            var push = w.Build(() => new Coaster.Runtime.Scenes.GameObject(w, "Lever").AddComponent<Pusher>());
            push.Train = train;
            push.HoldSpeed = true;
            for (var i = 0; i < train.CarCount; i++) train.CarBody(i).Velocity = v;
        }
        var playerLogs = Enumerable.Range(0, 3).Select(i => player.CarBody(i).GameObject.AddComponent<NoticeLog>()).ToList();
        var rivalLogs = Enumerable.Range(0, 3).Select(i => rival.CarBody(i).GameObject.AddComponent<NoticeLog>()).ToList();

        Phys.Steps(w, 300);

        var heardByPlayer = playerLogs.SelectMany(l => l.Lines).Where(l => l.StartsWith("hit:Base", StringComparison.Ordinal)).ToList();
        var heardByRival = rivalLogs.SelectMany(l => l.Lines).Where(l => l.StartsWith("hit:Base", StringComparison.Ordinal)).ToList();
        Assert.Equal(meet, heardByPlayer.Count > 0);
        Assert.Equal(heardByPlayer.Count, heardByRival.Count);
    }
}

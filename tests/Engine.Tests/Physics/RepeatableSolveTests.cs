using System.Numerics;
using static DuskHouse.Engine.Tests.Physics.PhysicsScene;

namespace DuskHouse.Engine.Tests.Physics;

public class RepeatableSolveTests
{
    // The solver meets its touching pairs in the order of a hash set whose hash is seeded afresh in every process,
    // so one process cannot replay two seeds; fixed colliders made first number the same pile differently in the
    // broad phase, which reorders that set just as another seed would.
    [Fact]
    public void A_tumbling_pile_lands_the_same_whatever_order_the_broad_phase_meets_its_pairs_in()
    {
        var plain = Tumble(placedFirst: 0);
        var renumbered = Tumble(placedFirst: 7);
        Assert.Equal(plain, renumbered);
    }

    static string Tumble(int placedFirst)
    {
        using var t = new TestHost();
        for (int i = 0; i < placedFirst; i++)
            Box("Far " + i, new Vector3(200 + i * 3, 0, 200), Vector3.One);
        Floor();
        var pile = new List<PhysicsBody>();
        for (int i = 0; i < 12; i++)
        {
            var body = DynamicBox("Crate " + i, new Vector3((i % 3) * 0.45f - 0.45f, 0.5f + i * 0.55f, (i / 3 % 2) * 0.3f), new Vector3(0.5f, 0.4f, 0.6f));
            body.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.7f, i * 0.3f, i * 0.5f);
            pile.Add(body);
        }
        t.Frames(120);
        return string.Join("\n", pile.Select(b => $"{b.Name} {b.Transform.Position} {b.Transform.Rotation}"));
    }
}

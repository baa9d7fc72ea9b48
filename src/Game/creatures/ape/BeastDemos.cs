using System.Numerics;
using TitanScope.Engine;
using TitanScope.Game.Creatures.Fly;
using Kind = TitanScope.Game.Creatures.Ape.SignPointAction.SignPointType;
using Show = TitanScope.Game.Creatures.Ape.SignPointAction.AnimatorAction;

namespace TitanScope.Game.Creatures.Ape;

/// <summary>
/// What the beasts do in the creature line-up: the ape works a short chain on its spot (a long jump
/// out and back, a lunge, a roar and a rage), the winged monsters circle above theirs and fire.
/// </summary>
public static class BeastDemos
{
    public static void Ape(GameObject made)
    {
        if (made.GetComponent<CharacterGreatApe>() is not { } ape)
        {
            return;
        }

        var home = made.Transform.Position;
        var ahead = made.Transform.Forward;
        var side = made.Transform.Right;
        var out1 = home + (ahead * 22f);
        BeastPlacement.SetSignPoints(ape,
        [
            new(home, Kind.Walk, Show.Roar),
            new(out1, Kind.JumpToPoint, LookAt: out1 + ahead),
            new(out1 + (side * 10f), Kind.Walk, Show.Angry),
            new(out1 + (side * 10f), Kind.SuddenAttack, LookAt: home + (side * 6f)),
            new(home, Kind.Walk),
        ]);
        Starter.Add(ape);
    }

    public static void Fly(GameObject made)
    {
        if (made.GetComponent<CharacterFly>() is not { } fly)
        {
            return;
        }

        var c = made.Transform.Position;
        var f = made.Transform.Forward;
        var r = made.Transform.Right;
        BeastPlacement.SetFlight(fly,
            [c + new Vector3(0f, 26f, 0f) + (f * 14f), c + new Vector3(0f, 30f, 0f) + (r * 16f), c + new Vector3(0f, 27f, 0f) - (f * 10f), c + new Vector3(0f, 31f, 0f) - (r * 16f)],
            0.12f, c.Y + 26f,
            [(c + (f * 12f), c + (f * 30f))]);
        Starter.Add(fly);
    }

    /// <summary>Starts the demo creatures once they are awake, as a map would when the level begins.</summary>
    private sealed class Starter : GameBehaviour
    {
        // the running game's starter still waiting for its first frame
        private sealed class Waiting
        {
            public Starter? Current;
        }

        private static Waiting S => GameServices.State<Waiting>();

        private readonly List<CharacterController> creatures = [];

        public static void Add(CharacterController c)
        {
            if (S.Current is null || S.Current.IsDestroyed)
            {
                S.Current = new GameObject("BeastDemoStarter").AddComponent<Starter>();
            }

            S.Current.creatures.Add(c);
        }

        protected override void Start()
        {
            foreach (var c in creatures)
            {
                c.b_Start = true;
                c.StartMove();
            }

            creatures.Clear();
            S.Current = null;
        }
    }
}

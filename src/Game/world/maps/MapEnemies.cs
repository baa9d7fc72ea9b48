using System.Collections;
using TitanScope.Game.Creatures;
using TitanScope.Game.Creatures.Ape;
using TitanScope.Game.Creatures.Fly;

namespace TitanScope.Game.World.Maps;

/// <summary>
/// A map's enemies, giants first, then flying creatures, then great apes: looked through every frame by the
/// HUD and the aim, so a <c>foreach</c> over it walks the three lists without making anything.
/// </summary>
public readonly struct MapEnemies(List<CharacterGiants> giants, List<CharacterFly> flyers, List<CharacterGreatApe> apes) : IEnumerable<CharacterController>
{
    public int Count => giants.Count + flyers.Count + apes.Count;

    public Enumerator GetEnumerator() => new(giants, flyers, apes);

    IEnumerator<CharacterController> IEnumerable<CharacterController>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator(List<CharacterGiants> giants, List<CharacterFly> flyers, List<CharacterGreatApe> apes) : IEnumerator<CharacterController>
    {
        private int list;
        private int index = -1;

        public readonly CharacterController Current => list switch
        {
            0 => giants[index],
            1 => flyers[index],
            _ => apes[index],
        };

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            index++;
            while (list < 3)
            {
                var count = list switch { 0 => giants.Count, 1 => flyers.Count, _ => apes.Count };
                if (index < count)
                    return true;
                list++;
                index = 0;
            }

            return false;
        }

        public void Reset()
        {
            list = 0;
            index = -1;
        }

        public readonly void Dispose()
        {
        }
    }
}

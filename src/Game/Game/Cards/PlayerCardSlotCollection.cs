/*
 * Gives indexed, enumerable access to three card slots that are stored elsewhere: index 1 is the
 * manager's centre field, while 0 and 2 are entries 0 and 1 of its Controller's PlayerSideCards.
 * The collection keeps only the owner, so a read or write reaches the live slot of whatever
 * Controller returns at that moment. The enumerator goes through the same indexer and yields null
 * for an empty slot instead of skipping it.
 */
using System.Collections;

namespace Game;

public sealed partial class CardManager
{
    /// <summary>
    /// The three player slots of the active board: the first side slot, the centre card (shared by
    /// both boards) and the second side slot.
    /// </summary>
    public sealed class PlayerCardSlotCollection : IEnumerable<CardObject?>
    {
        private readonly CardManager _owner;

        public PlayerCardSlotCollection(CardManager owner)
        {
            _owner = owner ?? throw new ArgumentNullException(nameof(owner));
        }

        public int Length => 3;

        public CardObject? this[int index]
        {
            get => index switch
            {
                0 => _owner.Controller.PlayerSideCards[0],
                1 => _owner._centerPlayerCard,
                2 => _owner.Controller.PlayerSideCards[1],
                _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A player slot is 0, 1 or 2."),
            };
            set
            {
                switch (index)
                {
                    case 0: _owner.Controller.PlayerSideCards[0] = value; break;
                    case 1: _owner._centerPlayerCard = value; break;
                    case 2: _owner.Controller.PlayerSideCards[1] = value; break;
                    default: throw new ArgumentOutOfRangeException(nameof(index), index, "A player slot is 0, 1 or 2.");
                }
            }
        }

        public IEnumerator<CardObject?> GetEnumerator() => new Enumerator(this);

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        private sealed class Enumerator : IEnumerator<CardObject?>
        {
            private readonly PlayerCardSlotCollection _slots;
            private int _index = -1;

            public Enumerator(PlayerCardSlotCollection slots) { _slots = slots; }

            /// <summary>
            /// The slot is read when Current is called, so a card replaced during a loop is seen at
            /// once.
            /// </summary>
            public CardObject? Current => _index is >= 0 and < 3 ? _slots[_index] : null;
            object? IEnumerator.Current => Current;

            public bool MoveNext()
            {
                // From -1 the index steps to 0, 1 and 2; the fourth call parks it at 3, where
                // Current is null and further calls keep returning false.
                if (_index >= 2) { _index = 3; return false; }
                _index++;
                return true;
            }

            public void Reset() => throw new NotSupportedException("A player slot enumerator cannot be reset.");

            public void Dispose() { }
        }
    }
}

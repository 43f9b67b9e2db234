/*
 * Describes one entry of the inventory's listBullet or listWeapon, with its values kept in
 * CSecureVar fields behind plain properties. KvInven creates the entries in AddBullet, AddWeapon
 * and AddSpecial, and raises qty there. The condition property is the exception to plain storage:
 * it combines the unit's own flag and window with the current wave of the live inventory.
 */
using VastelGuard;

namespace Game;

public partial class KvInven
{
    /// <summary>A bullet stock, a knight or a hero; every field is guarded.</summary>
    public sealed class Unit
    {
        private readonly CSecureVar<int> _tableID = new();
        private readonly CSecureVar<int> _qty = new();
        private readonly CSecureVar<int> _max_qty = new();
        private readonly CSecureVar<int> _level = new();
        private readonly CSecureVar<int> _ammo = new();
        private readonly CSecureVar<bool> _special = new();
        private readonly CSecureVar<bool> _exclude = new();
        private readonly CSecureVar<int> _stage_min = new();
        private readonly CSecureVar<int> _stage_max = new();

        public Unit(int tableId, int qty)
        {
            tableID = tableId;
            this.qty = qty;
        }

        public int tableID { get => _tableID.Get(); set => _tableID.Set(value); }

        public int qty { get => _qty.Get(); set => _qty.Set(value); }

        public int max_qty { get => _max_qty.Get(); set => _max_qty.Set(value); }

        public int level { get => _level.Get(); set => _level.Set(value); }

        public int ammo { get => _ammo.Get(); set => _ammo.Set(value); }

        public bool special { get => _special.Get(); set => _special.Set(value); }

        public bool exclude { get => _exclude.Get(); set => _exclude.Set(value); }

        public int stage_min { get => _stage_min.Get(); set => _stage_min.Set(value); }

        public int stage_max { get => _stage_max.Get(); set => _stage_max.Set(value); }

        /// <summary>Whether the unit may deploy now: a hero always, a knight inside its wave window.</summary>
        public bool condition
        {
            get
            {
                if (special)
                {
                    return true;
                }

                // The wave comes from the live KvInven, not from the list that holds this unit.
                // Without a live inventory a knight cannot deploy, while a hero has already
                // returned true.
                var inven = Static;
                if (inven is null)
                {
                    return false;
                }

                // Both ends of the window count and are compared with waveCurrent, not
                // stageCurrent. A knight with a window of 3 to 5 may deploy in waves 3, 4 and 5,
                // but not in 2 or 6.
                int wave = inven.waveCurrent;
                return stage_min <= wave && wave <= stage_max;
            }
        }
    }
}

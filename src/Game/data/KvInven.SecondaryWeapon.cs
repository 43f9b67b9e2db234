/*
 * Models the cannons that KvInven keeps in listCannon. A SecondaryWeapon holds its slot number, a
 * level and the list of its balls, and each SecondaryWeaponAmmo repeats the slot and adds a sub
 * index and its own level. KvInven.AddCannonballWithSubId finds the cannon by slot first and then
 * appends the ball to its list, so the cannon has to exist before its balls.
 */
using VastelGuard;

namespace Game;

public partial class KvInven
{
    /// <summary>A cannon on one of the launcher's floating slots, with its balls.</summary>
    public sealed class SecondaryWeapon
    {
        private readonly CSecureVar<int> _secondaryWeaponSlot = new();
        private readonly CSecureVar<int> _secondaryWeaponLevel = new();

        public List<SecondaryWeaponAmmo> listSecondaryWeaponAmmo = [];

        public SecondaryWeapon(int slot)
        {
            secondaryWeaponSlot = slot;
            secondaryWeaponLevel = 1;
        }

        public int secondaryWeaponSlot { get => _secondaryWeaponSlot.Get(); set => _secondaryWeaponSlot.Set(value); }

        public int secondaryWeaponLevel { get => _secondaryWeaponLevel.Get(); set => _secondaryWeaponLevel.Set(value); }

        /// <summary>
        /// Hands out the live list, so adding or removing a ball through it changes this cannon.
        /// </summary>
        public List<SecondaryWeaponAmmo> GetSecondaryWeaponAmmoList() => listSecondaryWeaponAmmo;
    }

    /// <summary>One cannon ball of a cannon.</summary>
    public sealed class SecondaryWeaponAmmo
    {
        public int slot = -1;
        public int subIndex = -1;

        private readonly CSecureVar<int> _level = new();

        public SecondaryWeaponAmmo(int slot, int subIndex, int level)
        {
            this.slot = slot;
            this.level = level;

            // The index is written once.
            if (this.subIndex < 0)
            {
                this.subIndex = subIndex;
            }
        }

        public int level { get => _level.Get(); set => _level.Set(value); }
    }
}

/*
 * Copies the progress numbers by value through the constructor, so later changes to the caller's
 * own figures do not reach this object; the item list is no argument and is filled separately.
 */
using RwSocket;

namespace Game;

/// <summary>Snapshot of the player's progress against which the next stage report computes its changes.</summary>
public class PrincessInfo
{
    public int level;
    public long exp;
    public long gold;
    public long gem;
    public long parts;
    public int bullet;
    public int wave;
    public int powerlevel;
    public int countlevel;
    public int skilllevel1;
    public int skilllevel2;
    public int skilllevel3;
    public List<UserItem> items;

    /// <summary>
    /// Values are stored unchecked, and neighbours such as gold, gem and parts share a type, so
    /// swapping two arguments still compiles and fills the wrong fields.
    /// </summary>
    public PrincessInfo(
        int level, long exp, long gold, long gem, long parts, int bullet, int wave,
        int powerlevel, int countlevel, int skilllevel1, int skilllevel2, int skilllevel3)
    {
        this.level = level;
        this.exp = exp;
        this.gold = gold;
        this.gem = gem;
        this.parts = parts;
        this.bullet = bullet;
        this.wave = wave;
        this.powerlevel = powerlevel;
        this.countlevel = countlevel;
        this.skilllevel1 = skilllevel1;
        this.skilllevel2 = skilllevel2;
        this.skilllevel3 = skilllevel3;
        // A new list per snapshot, so it can be added to or looped over without a null check;
        // empty may mean not filled yet.
        items = [];
    }
}

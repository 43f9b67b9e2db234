/*
 * Checks that a CSecureVar gives back the number it was given, and how it keeps that number in a
 * grid of cells. One cell is active at a time, and its words yield the value only when combined
 * with OR. A Set within a time span stays in the same row; a later one draws a new row and wipes
 * the old. Time comes from a ManualClock that the tests move by hand, and since cells are drawn at
 * random, some checks apply only when the draw really moved the value.
 */
using Engine;
using Tests.Shared;
using VastelGuard;

namespace Game.Tests.Data;

[Tier(TestTier.Host)]
public sealed class SecureVarTests : IDisposable
{
    private readonly ManualClock clock = new(new DateTime(2026, 1, 1));
    private readonly EngineHost host;

    /// <summary>
    /// The host is built on the manual clock, so moving TickCount64 decides whether a Set falls
    /// inside the span.
    /// </summary>
    public SecureVarTests() => host = new EngineHost(clock);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Fresh_values_read_as_zero()
    {
        Assert.False(new CSecureVar<bool>().Get());
        Assert.Equal(0, new CSecureVar<int>().Get());
        Assert.Equal(0u, new CSecureVar<uint>().Get());
        Assert.Equal(0L, new CSecureVar<long>().Get());
        // The pair (-1, -1) means that no cell is active yet; a variable gets its first cell with
        // its first value.
        Assert.Equal((-1, -1), new CSecureVar<int>().ActiveCell);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(12345)]
    public void Ints_read_back(int value) => Assert.Equal(value, new CSecureVar<int>(value).Get());

    /// <summary>
    /// Five billion does not fit in 32 bits, so a value cut to an int on the way would show here.
    /// </summary>
    [Theory]
    [InlineData(5_000_000_000L)]
    [InlineData(-1L)]
    [InlineData(long.MinValue)]
    [InlineData(long.MaxValue)]
    public void Longs_read_back(long value) => Assert.Equal(value, new CSecureVar<long>(value).Get());

    /// <summary>
    /// The value 4,294,967,295 has all 32 bits set and would read as -1 if it were treated as
    /// signed.
    /// </summary>
    [Theory]
    [InlineData(4_294_967_295u)]
    [InlineData(1u)]
    public void Uints_read_back(uint value) => Assert.Equal(value, new CSecureVar<uint>(value).Get());

    [Fact]
    public void Other_small_kinds_read_back()
    {
        Assert.True(new CSecureVar<bool>(true).Get());
        Assert.Equal((sbyte)-1, new CSecureVar<sbyte>(-1).Get());
        Assert.Equal((byte)200, new CSecureVar<byte>(200).Get());
        Assert.Equal((short)-2, new CSecureVar<short>(-2).Get());
        Assert.Equal('Z', new CSecureVar<char>('Z').Get());
        Assert.Equal(-1.5f, new CSecureVar<float>(-1.5f).Get());
        Assert.Equal(Math.PI, new CSecureVar<double>(Math.PI).Get());
        Assert.Equal(ulong.MaxValue, new CSecureVar<ulong>(ulong.MaxValue).Get());
        Assert.Equal(DayOfWeek.Friday, new CSecureVar<DayOfWeek>(DayOfWeek.Friday).Get());
    }

    /// <summary>
    /// A decimal takes 16 bytes. Set reports false and stores nothing, so Get still gives zero and
    /// no cell becomes active.
    /// </summary>
    [Fact]
    public void A_type_wider_than_eight_bytes_is_refused()
    {
        var wide = new CSecureVar<decimal>();
        Assert.False(wide.Set(12.5m));
        Assert.Equal(0m, wide.Get());
        Assert.Equal((-1, -1), wide.ActiveCell);
    }

    [Fact]
    public void Sets_within_the_span_stay_in_row_zero_with_one_active_cell()
    {
        var value = new CSecureVar<int>(-1);
        var first = value.ActiveCell;
        Assert.Equal(0, first.Row);
        // An int of -1 is stored as 32 set bits; it is not sign-extended to 64.
        AssertScrambled(value.GetCell(first.Row, first.Column), 0xFFFF_FFFFUL);

        clock.TickCount64 += 600;
        value.Set(77);

        var second = value.ActiveCell;
        Assert.Equal(0, second.Row);
        Assert.Equal(77, value.Get());
        Assert.Equal(1, CountActive(value));
        // The draw may pick the same column again, and then there is no previous cell to look at.
        if (second.Column != first.Column)
        {
            // The previous cell is switched off but keeps its words.
            var old = value.GetCell(0, first.Column);
            Assert.False(old.bActive);
            Assert.Equal(0xFFFF_FFFFUL, Or(old));
        }
    }

    [Fact]
    public void A_set_after_the_span_moves_the_value_and_wipes_the_old_row()
    {
        var value = new CSecureVar<long>(1L << 40);
        clock.TickCount64 += 100;
        value.Set(1L << 41);

        // Together with the 100 before it this makes 1601 since the first value and 1501 since the
        // last, past the span by either count.
        clock.TickCount64 += 1501;
        value.Set(42L);

        var cell = value.ActiveCell;
        Assert.Equal(42L, value.Get());
        Assert.Equal(1, CountActive(value));
        // The new row may by chance be row 0 again. Otherwise the whole row is checked, which
        // covers the cells of both earlier values.
        if (cell.Row != 0)
        {
            for (int c = 0; c < CSecureVarBase.ColumnCount; c++)
            {
                var wiped = value.GetCell(0, c);
                Assert.False(wiped.bActive);
                Assert.Equal(0UL, Or(wiped));
            }
        }
    }

    /// <summary>
    /// Even 5000 ticks later, well past the span, Get leaves the active cell where it is; only Set
    /// moves the value.
    /// </summary>
    [Fact]
    public void Reads_never_move_the_storage()
    {
        var value = new CSecureVar<int>(9);
        var cell = value.ActiveCell;
        clock.TickCount64 += 5000;
        Assert.Equal(9, value.Get());
        Assert.Equal(cell, value.ActiveCell);
    }

    [Fact]
    public void A_value_holds_its_number_across_many_moves()
    {
        var value = new CSecureVar<int>(0);
        // The first value sits in row 0, so previousRow starts out true, while olderRow means
        // nothing until the second move; hence the i > 1 test below. At a chance of one in 100,000
        // per move, 400 moves give about 0.004 landings on an avoided row, so one is tolerated and
        // two fail.
        int previousRow = 0, olderRow = 0, landedOnAvoidedRow = 0;
        for (int i = 1; i <= 400; i++)
        {
            // The step runs from 1501 to 3301, so every round starts past the span.
            clock.TickCount64 += 1501 + (i % 7 * 300);
            // The values run from -992,081 at i = 1 to 2,167,600 at i = 400 and so cover both
            // signs.
            int expected = (i * 7919) - 1_000_000;
            value.Set(expected);

            var cell = value.ActiveCell;
            Assert.Equal(expected, value.Get());
            Assert.Equal(1, CountActive(value));
            Assert.InRange(cell.Row, 0, CSecureVarBase.RowCount - 1);
            if (cell.Row == previousRow || (i > 1 && cell.Row == olderRow))
            {
                landedOnAvoidedRow++;
            }

            // A few sets inside the new span keep the row.
            clock.TickCount64 += 100;
            value.Set(expected + 1);
            Assert.Equal(cell.Row, value.ActiveCell.Row);
            Assert.Equal(expected + 1, value.Get());

            // The older row must take the previous one before that is overwritten.
            olderRow = previousRow;
            previousRow = cell.Row;
        }

        // Only five draws in a row all hitting the two avoided rows (one in 100,000) may land there.
        Assert.InRange(landedOnAvoidedRow, 0, 1);
    }

    /// <summary>
    /// The tick goes from 2,147,483,547 to 2,147,483,747, which as a 32-bit int is -2,147,483,549.
    /// The wrapped difference is still 200, inside the span, so the value stays in row 0.
    /// </summary>
    [Fact]
    public void The_wrapping_tick_still_counts_the_span()
    {
        clock.TickCount64 = int.MaxValue - 100L;
        var value = new CSecureVar<int>(1);
        clock.TickCount64 += 200; // the 32-bit tick wraps past its maximum
        value.Set(2);
        Assert.Equal(0, value.ActiveCell.Row);
        Assert.Equal(2, value.Get());
    }

    /// <summary>
    /// The pattern needs at least two set bits. With a single bit, some word would have to equal
    /// the whole pattern for the OR to match, and the last check would fail.
    /// </summary>
    private static void AssertScrambled(DATA_BITSTRG cell, ulong pattern)
    {
        Assert.True(cell.bActive);
        Assert.Equal(pattern, Or(cell));
        Assert.DoesNotContain(pattern, cell.w64ActiveChunk);
    }

    /// <summary>
    /// Rebuilds the stored bits from the words. A result of zero means that each word is zero,
    /// which is how the wipe is checked.
    /// </summary>
    private static ulong Or(DATA_BITSTRG cell) => cell.w64ActiveChunk.Aggregate(0UL, (a, w) => a | w);

    /// <summary>
    /// Scans the whole grid, so an active cell left behind in another row is counted too.
    /// </summary>
    private static int CountActive(CSecureVarBase value)
    {
        int n = 0;
        for (int r = 0; r < CSecureVarBase.RowCount; r++)
        {
            for (int c = 0; c < CSecureVarBase.ColumnCount; c++)
            {
                n += value.GetCell(r, c).bActive ? 1 : 0;
            }
        }

        return n;
    }
}

using System.Numerics;

namespace VastelGuard;

/// <summary>
/// Storage of one guarded value: a 20 by 15 grid of five-word cells in which exactly one cell is active;
/// the active cell changes column at every set and moves to another row once its random span has run out.
/// </summary>
public abstract class CSecureVarBase
{
    public const int RowCount = 20;
    public const int ColumnCount = 15;
    public const int WordCount = 5;

    protected const int m_cstShiftTimeMin = 700;
    protected const int m_cstShiftTimeMax = 1500;

    protected int m_nSearchIndex;
    protected int m_nOldRow;
    protected int m_nShiftTimeSec;
    protected int m_tLastClock;
    protected bool m_bInit;

    // Every row but the one holding the active cell is all zero (a move copies that cell out and wipes the
    // row it left), so only that row is kept: a fresh block per move, cleared and dropped with the wipe.
    // That keeps a value at one row of words instead of the whole grid, with the same reads and moves.
    private ulong[]? m_rowWords;
    private int m_nStoredRow = -1;
    private ushort m_activeColumns;

    protected CSecureVarBase()
    {
        m_bInit = true;
        Initialize();
    }

    protected void Initialize()
    {
        WellRng.WELLINIT();
        m_nShiftTimeSec = GetRandom(m_cstShiftTimeMin, m_cstShiftTimeMax);
        m_tLastClock = TickNow();
        AllocMem();
    }

    protected static int GetRandom(int nMin, int nMax)
    {
        long span = (long)nMax - nMin + 1;
        return (int)(nMin + ((long)WellRng.WELLRNG512() % span));
    }

    protected bool AllocMem()
    {
        m_rowWords = null;
        m_nStoredRow = -1;
        m_activeColumns = 0;
        return true;
    }

    protected void GetStrgIndexToSave(out int pi, out int pk, out int pk_old)
    {
        if (m_bInit)
        {
            m_bInit = false;
            pi = 0;
            pk_old = -1;
        }
        else
        {
            int now = TickNow();
            if (unchecked(now - m_tLastClock) < m_nShiftTimeSec)
            {
                GetCurrentStrgIndex(out pi, out pk_old);
            }
            else
            {
                m_tLastClock = now;
                m_nShiftTimeSec = GetRandom(m_cstShiftTimeMin, m_cstShiftTimeMax);
                ShiftCurrentStorage(out pi, out pk_old);
            }
        }

        pk = GetRandom(0, ColumnCount - 1);
    }

    protected void ShiftCurrentStorage(out int pNewRow, out int pCurColumn)
    {
        GetCurrentStrgIndex(out int r, out int c);
        if (r < 0)
        {
            r = m_nSearchIndex;
            c = 0;
        }

        int row = GetRandom(0, RowCount - 1);
        for (int draw = 1; draw < 5 && (row == r || row == m_nOldRow); draw++)
        {
            row = GetRandom(0, RowCount - 1);
        }

        var moved = new ulong[ColumnCount * WordCount];
        bool wasActive = IsActive(r, c);
        if (m_rowWords is not null && m_nStoredRow == r)
        {
            Array.Copy(m_rowWords, c * WordCount, moved, c * WordCount, WordCount);
            Array.Clear(m_rowWords);
        }

        m_rowWords = moved;
        m_nStoredRow = row;
        m_activeColumns = wasActive ? (ushort)(1 << c) : (ushort)0;
        if (row == r)
        {
            // The move landed on the row it left: the wipe takes the copy too; the caller writes afresh.
            Array.Clear(moved);
            m_activeColumns = 0;
        }

        m_nSearchIndex = row;
        m_nOldRow = r;
        pNewRow = row;
        pCurColumn = c;
    }

    protected void GetCurrentStrgIndex(out int pi, out int pk)
    {
        if (m_bInit)
        {
            pi = 0;
            pk = 0;
            return;
        }

        // Only the stored row can hold the active cell, so the search row and the whole-grid walk both end
        // at its lowest active column.
        if (m_nStoredRow >= 0 && m_activeColumns != 0)
        {
            pi = m_nStoredRow;
            pk = BitOperations.TrailingZeroCount(m_activeColumns);
            return;
        }

        pi = -1;
        pk = -1;
    }

    /// <summary>Switches a cell off; its words stay as they were.</summary>
    protected void Deactivate(int row, int column)
    {
        if (row == m_nStoredRow)
        {
            m_activeColumns &= (ushort)~(1 << column);
        }
    }

    /// <summary>Writes the five words of a cell and switches it on.</summary>
    protected void StoreActive(int row, int column, ReadOnlySpan<ulong> words)
    {
        if (m_rowWords is null || m_nStoredRow != row)
        {
            if (m_rowWords is not null)
            {
                Array.Clear(m_rowWords);
            }

            m_rowWords = new ulong[ColumnCount * WordCount];
            m_nStoredRow = row;
            m_activeColumns = 0;
        }

        words[..WordCount].CopyTo(m_rowWords.AsSpan(column * WordCount, WordCount));
        m_activeColumns |= (ushort)(1 << column);
    }

    /// <summary>The OR of the active cell's words: the stored pattern, 0 while nothing was stored.</summary>
    protected ulong ReadActivePattern()
    {
        GetCurrentStrgIndex(out int row, out int column);
        if (row < 0 || m_rowWords is null || row != m_nStoredRow)
        {
            return 0;
        }

        ulong pattern = 0;
        for (int w = 0; w < WordCount; w++)
        {
            pattern |= m_rowWords[(column * WordCount) + w];
        }

        return pattern;
    }

    /// <summary>A copy of one grid cell, for inspection.</summary>
    public DATA_BITSTRG GetCell(int row, int column)
    {
        var words = new ulong[WordCount];
        if (m_rowWords is not null && row == m_nStoredRow)
        {
            Array.Copy(m_rowWords, column * WordCount, words, 0, WordCount);
        }

        return new DATA_BITSTRG { w64ActiveChunk = words, bActive = IsActive(row, column) };
    }

    /// <summary>Row and column of the active cell, (-1, -1) when none.</summary>
    public (int Row, int Column) ActiveCell
    {
        get
        {
            if (m_bInit)
            {
                return (-1, -1);
            }

            GetCurrentStrgIndex(out int row, out int column);
            return (row, column);
        }
    }

    private bool IsActive(int row, int column) =>
        row == m_nStoredRow && row >= 0 && (m_activeColumns & (1 << column)) != 0;

    private static int TickNow() => unchecked((int)Engine.Clock.TickCount64);
}

namespace Game;

/// <summary>
/// The board's two grids as plain state: the anchor grid holds each piece once, at its front-left
/// tile; the tile buffer holds it in every tile it covers. A piece of size (sx, sy) anchored at
/// (x, z) covers columns x .. x + sx - 1 and rows z - sy + 1 .. z.
/// </summary>
public sealed class KvBoardTiles<T>
    where T : class
{
    public const int Width = 6;
    public const int Depth = 10;

    public readonly T?[,] anchors = new T?[Width, Depth];
    public readonly T?[,] cover = new T?[Width, Depth];

    public static bool OnBoard(int x, int z) => (uint)x < Width && (uint)z < Depth;

    /// <summary>The piece covering the tile; none off the board.</summary>
    public T? Cover(int x, int z) => OnBoard(x, z) ? cover[x, z] : null;

    /// <summary>The piece anchored on the tile; none off the board.</summary>
    public T? Anchor(int x, int z) => OnBoard(x, z) ? anchors[x, z] : null;

    /// <summary>Writes the piece into the tiles it covers; tiles off the board are skipped.</summary>
    public void Write(T piece, int x, int z, int sx, int sy)
    {
        for (var i = 0; i < sx; i++)
        {
            for (var j = 0; j < sy; j++)
            {
                if (OnBoard(x + i, z - j))
                {
                    cover[x + i, z - j] = piece;
                }
            }
        }
    }

    /// <summary>Empties the covered tiles that still hold this piece.</summary>
    public void Erase(T piece, int x, int z, int sx, int sy)
    {
        for (var i = 0; i < sx; i++)
        {
            for (var j = 0; j < sy; j++)
            {
                if (OnBoard(x + i, z - j) && ReferenceEquals(cover[x + i, z - j], piece))
                {
                    cover[x + i, z - j] = null;
                }
            }
        }
    }

    /// <summary>Anchors the piece and writes its cover.</summary>
    public void Place(T piece, int x, int z, int sx, int sy)
    {
        if (OnBoard(x, z))
        {
            anchors[x, z] = piece;
        }

        Write(piece, x, z, sx, sy);
    }

    /// <summary>Takes the piece off both grids.</summary>
    public void Remove(T piece, int x, int z, int sx, int sy)
    {
        Erase(piece, x, z, sx, sy);
        if (OnBoard(x, z) && ReferenceEquals(anchors[x, z], piece))
        {
            anchors[x, z] = null;
        }
    }

    /// <summary>
    /// Whether the piece may stand at (toX, toZ): the anchor tile is on the board and free, and every
    /// tile it would cover is on the board and empty or its own. Rows beyond the far edge are still
    /// being entered and do not block. A boss also needs the anchor tile to its right free.
    /// </summary>
    public bool IsFree(T piece, int toX, int toZ, int sx, int sy, bool isBoss)
    {
        if (!OnBoard(toX, toZ) || !IsNullOr(anchors[toX, toZ], piece))
        {
            return false;
        }

        if (isBoss && OnBoard(toX + 1, toZ) && !IsNullOr(anchors[toX + 1, toZ], piece))
        {
            return false;
        }

        for (var i = 0; i < sx; i++)
        {
            for (var j = 0; j < sy; j++)
            {
                var (cx, cz) = (toX + i, toZ - j);
                if (cz < 0)
                {
                    continue;
                }

                if (!OnBoard(cx, cz) || !IsNullOr(cover[cx, cz], piece))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Moves an anchored piece; the caller has checked <see cref="IsFree"/>.</summary>
    public void Move(T piece, int fromX, int fromZ, int toX, int toZ, int sx, int sy)
    {
        anchors[toX, toZ] = piece;
        Erase(piece, fromX, fromZ, sx, sy);
        Write(piece, toX, toZ, sx, sy);
        if (ReferenceEquals(anchors[fromX, fromZ], piece) && (fromX, fromZ) != (toX, toZ))
        {
            anchors[fromX, fromZ] = null;
        }
    }

    /// <summary>Empties both grids.</summary>
    public void Clear()
    {
        Array.Clear(anchors);
        Array.Clear(cover);
    }

    private static bool IsNullOr(T? held, T piece) => held is null || ReferenceEquals(held, piece);
}

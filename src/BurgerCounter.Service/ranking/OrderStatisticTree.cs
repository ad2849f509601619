namespace BurgerCounter.Service.Ranking;

/// <summary>
/// A treap of leaderboard keys with subtree sizes, kept in flat arrays (10^6 entries take about 32 MB).
/// Keys are ordered by score descending, then by reach sequence ascending, so the number of keys before
/// a key is its rank minus one. Insert, remove and rank are O(log n) expected.
/// </summary>
internal sealed class OrderStatisticTree
{
    private long[] _score = new long[16];
    private long[] _seq = new long[16];
    private int[] _left = new int[16];
    private int[] _right = new int[16];
    private int[] _size = new int[16];
    private uint[] _priority = new uint[16];
    private readonly Stack<int> _free = new();
    private int _root;
    private int _next = 1; // node 0 is the empty tree
    private uint _random = 2463534242;

    public int Count => _size[_root];

    public void Add(long score, long seq)
    {
        var n = NewNode(score, seq);
        _root = Insert(_root, n);
    }

    public bool Remove(long score, long seq)
    {
        var removed = false;
        _root = Remove(_root, score, seq, ref removed);
        return removed;
    }

    /// <summary>How many keys come before (score, seq): better scores, and equal scores reached earlier.</summary>
    public int CountBefore(long score, long seq)
    {
        var count = 0;
        var t = _root;
        while (t != 0)
        {
            if (Before(_score[t], _seq[t], score, seq))
            {
                count += _size[_left[t]] + 1;
                t = _right[t];
            }
            else
            {
                t = _left[t];
            }
        }
        return count;
    }

    private static bool Before(long aScore, long aSeq, long bScore, long bSeq) =>
        aScore > bScore || (aScore == bScore && aSeq < bSeq);

    private int Insert(int t, int n)
    {
        if (t == 0) return n;
        if (_priority[n] > _priority[t])
        {
            Split(t, _score[n], _seq[n], out _left[n], out _right[n]);
            Update(n);
            return n;
        }
        if (Before(_score[n], _seq[n], _score[t], _seq[t])) _left[t] = Insert(_left[t], n);
        else _right[t] = Insert(_right[t], n);
        Update(t);
        return t;
    }

    /// <summary>Splits t into the keys before (score, seq) and the rest.</summary>
    private void Split(int t, long score, long seq, out int before, out int rest)
    {
        if (t == 0)
        {
            before = rest = 0;
            return;
        }
        if (Before(_score[t], _seq[t], score, seq))
        {
            Split(_right[t], score, seq, out _right[t], out rest);
            before = t;
        }
        else
        {
            Split(_left[t], score, seq, out before, out _left[t]);
            rest = t;
        }
        Update(t);
    }

    private int Merge(int a, int b)
    {
        if (a == 0) return b;
        if (b == 0) return a;
        if (_priority[a] > _priority[b])
        {
            _right[a] = Merge(_right[a], b);
            Update(a);
            return a;
        }
        _left[b] = Merge(a, _left[b]);
        Update(b);
        return b;
    }

    private int Remove(int t, long score, long seq, ref bool removed)
    {
        if (t == 0) return 0;
        if (_score[t] == score && _seq[t] == seq)
        {
            removed = true;
            var merged = Merge(_left[t], _right[t]);
            _free.Push(t);
            return merged;
        }
        if (Before(score, seq, _score[t], _seq[t])) _left[t] = Remove(_left[t], score, seq, ref removed);
        else _right[t] = Remove(_right[t], score, seq, ref removed);
        Update(t);
        return t;
    }

    private void Update(int t) => _size[t] = _size[_left[t]] + _size[_right[t]] + 1;

    private int NewNode(long score, long seq)
    {
        int n;
        if (_free.Count > 0)
        {
            n = _free.Pop();
        }
        else
        {
            if (_next == _score.Length) Grow();
            n = _next++;
        }
        // xorshift32: priorities only need to be well spread, not secret.
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        _score[n] = score;
        _seq[n] = seq;
        _left[n] = _right[n] = 0;
        _size[n] = 1;
        _priority[n] = _random;
        return n;
    }

    private void Grow()
    {
        var length = _score.Length * 2;
        Array.Resize(ref _score, length);
        Array.Resize(ref _seq, length);
        Array.Resize(ref _left, length);
        Array.Resize(ref _right, length);
        Array.Resize(ref _size, length);
        Array.Resize(ref _priority, length);
    }
}

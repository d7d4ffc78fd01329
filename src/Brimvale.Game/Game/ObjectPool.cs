using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Game;

/// <summary>
/// Reusable copies of one template. <see cref="Get"/> hands out a free member and switches it on; the
/// caller gives it back by switching the member itself off. A member stays handed out until then: a
/// parent switched off, which also hides the member, does not give it back.
/// </summary>
public class ObjectPool : ISwitchOffListener
{
    private readonly List<GameObject> _pool = new();

    /// <summary>The members, in creation order.</summary>
    public IReadOnlyList<GameObject> pool => _pool;

    private readonly GameObject template;

    // Where each member stands in the pool, so that its switch-off marks it free without a search.
    private readonly Dictionary<GameObject, int> _index = new(ReferenceEqualityComparer.Instance);

    // The members that may be free: one bit per member, in creation order, and above them one bit per
    // word that has any bit set. Finding the first free member is then a couple of word scans whatever
    // the pool's size (one summary word covers 4096 members), and it is still the first in creation order.
    private ulong[] _free = new ulong[1];
    private ulong[] _summary = new ulong[1];
    private bool _hasDestroyed;

    // Calls of Get on this thread's pools. Only a member handed out can leave a pool with fewer free members
    // than before or fewer members (the destroyed ones are dropped there); making members and taking them back
    // never does. Whoever keeps pools topped up need look at them again only once this has moved.
    [ThreadStatic] private static int _takes;

    /// <summary>Grows with every <see cref="Get"/> of any pool on this thread; no pool has fewer members, or fewer free, while it stands still.</summary>
    internal static int Takes => _takes;

    /// <summary>Calls of <see cref="Get"/> on this pool: as <see cref="Takes"/>, for this pool alone.</summary>
    internal int Gets { get; private set; }

    /// <summary><see cref="Gets"/> when whoever keeps this pool topped up last found it wanting nothing (-1: never).</summary>
    internal int QuietAtGets = -1;

    /// <summary>The number of members, as <see cref="pool"/> counts them.</summary>
    internal int Count => _pool.Count;

    /// <summary>Makes a pool of <paramref name="initialSize"/> switched-off copies of <paramref name="template"/>.</summary>
    public ObjectPool(GameObject template, int initialSize)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfNegative(initialSize);
        this.template = template;
        for (int i = 0; i < initialSize; i++) Grow().SetActive(false);
    }

    /// <summary>
    /// The first free member in creation order, switched on; a new member when none is free. The caller
    /// owns its set-up: position, parent and state are as the last user left them.
    /// </summary>
    // PERF: constant time and no allocation while a member is free: the free members are kept as bits.
    public GameObject Get()
    {
        _takes++;
        Gets++;
        if (_hasDestroyed) DropDestroyed();
        for (int i = FirstFree(); i >= 0; i = FirstFree())
        {
            var member = _pool[i];
            SetFree(i, false);
            // switched on by someone other than the pool: it comes back when it is switched off
            if (member.ActiveInHierarchy) continue;
            member.SetActive(true);
            return member;
        }

        var grown = Grow();
        SetFree(_pool.Count - 1, false);
        grown.SetActive(true);
        return grown;
    }

    /// <summary>
    /// Makes <paramref name="count"/> more members ahead of need, switched off as the constructor makes
    /// them and free: they are handed out after the members made before them, in creation order.
    /// <paramref name="prepare"/>, when given, sees each new member just before it is switched off.
    /// </summary>
    public void GrowAhead(int count, Action<GameObject>? prepare = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        for (int i = 0; i < count; i++)
        {
            var member = Grow();
            prepare?.Invoke(member);
            // Grow alone leaves a member as the template is, i.e. switched on, doing frame work nobody asked for.
            member.SetActive(false);
        }
    }

    /// <summary>
    /// Members free to hand out: made ahead and not yet handed out, or given back. (A free member that
    /// someone other than the pool has switched on still counts until a <see cref="Get"/> passes it.)
    /// </summary>
    public int FreeCount
    {
        get
        {
            int n = 0;
            foreach (ulong w in _free) n += BitOperations.PopCount(w);
            return n;
        }
    }

    /// <summary>Adds one copy of the template, as the template is (switched on when the template is), and returns it (free, not yet handed out).</summary>
    public GameObject Grow()
    {
        var copy = GameObject.Instantiate(template);
        _pool.Add(copy);
        _index[copy] = _pool.Count - 1;
        copy.SwitchOffListener = this;
        SetFree(_pool.Count - 1, true);
        return copy;
    }

    void ISwitchOffListener.SwitchedOff(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            // Destroyed from outside (a kind may keep a body in the scene): it can never serve again.
            _hasDestroyed = true;
            return;
        }
        if (_index.TryGetValue(obj, out int i)) SetFree(i, true);
    }

    private int FirstFree()
    {
        for (int s = 0; s < _summary.Length; s++)
        {
            ulong sw = _summary[s];
            if (sw == 0) continue;
            int word = s * 64 + BitOperations.TrailingZeroCount(sw);
            return word * 64 + BitOperations.TrailingZeroCount(_free[word]);
        }
        return -1;
    }

    private void SetFree(int i, bool free)
    {
        int word = i >> 6;
        if (word >= _free.Length)
        {
            Array.Resize(ref _free, Math.Max(_free.Length * 2, word + 1));
            Array.Resize(ref _summary, (_free.Length + 63) / 64);
        }
        if (free) _free[word] |= 1UL << i;
        else _free[word] &= ~(1UL << i);
        if (_free[word] != 0) _summary[word >> 6] |= 1UL << word;
        else _summary[word >> 6] &= ~(1UL << word);
    }

    // Rare: rebuilds the order and the free bits without the destroyed members.
    private void DropDestroyed()
    {
        _hasDestroyed = false;
        var wasFree = new List<bool>(_pool.Count);
        for (int i = 0; i < _pool.Count; i++) wasFree.Add((_free[i >> 6] & (1UL << i)) != 0);
        Array.Clear(_free);
        Array.Clear(_summary);
        _index.Clear();
        int kept = 0;
        for (int i = 0; i < _pool.Count; i++)
        {
            var member = _pool[i];
            if (member.IsDestroyed) continue;
            _pool[kept] = member;
            _index[member] = kept;
            SetFree(kept, wasFree[i]);
            kept++;
        }
        _pool.RemoveRange(kept, _pool.Count - kept);
    }
}

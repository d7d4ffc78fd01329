using Brimvale.Engine;

namespace Brimvale.Game;

/// <summary>
/// Reusable copies of one template. <see cref="Get"/> hands out a free member and switches it on; the
/// caller gives it back by switching the member itself off. A member stays handed out until then: a
/// parent switched off, which also hides the member, does not give it back.
/// </summary>
public class ObjectPool
{
    private readonly List<GameObject> _pool = new();

    /// <summary>The members, in creation order.</summary>
    public IReadOnlyList<GameObject> pool => _pool;

    private readonly GameObject template;

    // Parallel to pool: set by Get, cleared once the member's own flag is seen switched off.
    private readonly List<bool> _handedOut = new();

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
    // PERF: a linear walk with no allocation; the pool is as large as the most members ever in use at once.
    public GameObject Get()
    {
        for (int i = 0; i < _pool.Count; i++)
        {
            var member = _pool[i];
            if (member.IsDestroyed)
            {
                // Destroyed from outside (a kind may keep a body in the scene): it can never serve again.
                _pool.RemoveAt(i);
                _handedOut.RemoveAt(i);
                i--;
                continue;
            }
            if (_handedOut[i])
            {
                if (member.ActiveSelf) continue;
                _handedOut[i] = false;
            }
            if (member.ActiveInHierarchy) continue;
            _handedOut[i] = true;
            member.SetActive(true);
            return member;
        }

        var grown = Grow();
        _handedOut[^1] = true;
        grown.SetActive(true);
        return grown;
    }

    /// <summary>Adds one copy of the template, as the template is, and returns it (not yet handed out).</summary>
    public GameObject Grow()
    {
        var copy = GameObject.Instantiate(template);
        _pool.Add(copy);
        _handedOut.Add(false);
        return copy;
    }
}

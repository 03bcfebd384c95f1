namespace Lumorra.Engine.Tweening;

/// <summary>
/// Advances every tween of a runtime once per frame, after LateUpdate and before the UI pass, on scaled
/// time (or unscaled for tweens that ignore the time scale). Tweens whose object was destroyed are dropped;
/// those whose object is inactive wait. Steady-state frames do not allocate.
/// </summary>
public sealed class TweenRunner : IFrameSystem, IRestAware
{
    readonly Runtime _rt;
    // Both start large enough for a busy moment of play (every counter shaking, every piece in view moving).
    const int Capacity = 256;
    readonly List<TweenHandle> _tweens = new(Capacity);
    /// <summary>Tweens of resting objects: out of the frame's pass until their group wakes, their clocks stopped.</summary>
    readonly List<TweenHandle> _held = new(Capacity);
    internal readonly Dictionary<string, NamedPath> paths = new(StringComparer.Ordinal);

    TweenRunner(Runtime rt) => _rt = rt;

    public static TweenRunner Of(Runtime rt) => rt.GetOrAddSystem(r =>
    {
        var runner = new TweenRunner(r);
        r.AddFrameSystem(runner, FrameSystemPhase.Tweens);
        return runner;
    });

    /// <summary>Tweens not yet ended.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (!t.IsDone) n++;
            foreach (var t in _held) if (!t.IsDone) n++;
            return n;
        }
    }

    internal TweenHandle Add(TweenHandle tween)
    {
        (tween.Target?.resting == true ? _held : _tweens).Add(tween);
        // Either list may come to hold every tween as groups rest and wake in play: both grow here, as tweens are made.
        int all = _tweens.Count + _held.Count;
        if (_tweens.Capacity < all) _tweens.Capacity = Math.Max(all, 2 * _tweens.Capacity);
        if (_held.Capacity < all) _held.Capacity = Math.Max(all, 2 * _held.Capacity);
        return tween;
    }

    readonly Stack<ShakeTween> _spareShakes = new(8);

    /// <summary>Makes shakes for <see cref="Tween.ShakePositionOnce"/> ahead of use (at scene load), so the first shakes of play allocate nothing.</summary>
    public void PrepareShakes(GameObject go, TweenArgs args, int count)
    {
        while (_spareShakes.Count < count)
        {
            var shake = new ShakeTween(go, Vector3.Zero, args, _rt.Random) { kept = true };
            shake.Release();
            _spareShakes.Push(shake);
        }
    }

    /// <summary>A shake nobody holds, from the runner's ended ones when there are.</summary>
    internal void AddKeptShake(GameObject go, Vector3 amount, TweenArgs args)
    {
        if (_spareShakes.TryPop(out var shake)) shake.Reuse(go, amount, args);
        else shake = new ShakeTween(go, amount, args, _rt.Random) { kept = true };
        (go.resting ? _held : _tweens).Add(shake);
    }

    void IRestAware.Rested(RestWhenFar group) => Move(group, _tweens, _held);

    // Appended: a tween pass running now (a callback woke the group) leaves them to the next frame.
    void IRestAware.Woke(RestWhenFar group) => Move(group, _held, _tweens);

    /// <summary>Moves the tweens of the group's objects from one list to the end of the other, keeping their order.</summary>
    static void Move(RestWhenFar group, List<TweenHandle> from, List<TweenHandle> to)
    {
        int w = 0;
        for (int r = 0; r < from.Count; r++)
        {
            var tween = from[r];
            if (tween.Target?.restingIn == group) to.Add(tween);
            else from[w++] = tween;
        }
        from.RemoveRange(w, from.Count - w);
    }

    public void Tick(float scaledDt, float unscaledDt)
    {
        // Tweens added while this runs (from callbacks) wait for the next frame.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsDone) continue;
            var go = tween.Target;
            if (go != null && go.IsDestroyed) { tween.Kill(); continue; }
            if (!tween.IsRunning || tween.IsPausedByOwner) continue;
            try { tween.Advance(tween.IgnoreTimeScale ? unscaledDt : scaledDt); }
            catch (Exception e)
            {
                // A tween whose callback throws would throw every frame: log once and end it.
                _rt.Log.Error($"Tween {tween.Name ?? tween.GetType().Name} on {go?.Name ?? "(no object)"}: {e}");
                tween.Kill();
            }
        }
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var tween = _tweens[r];
            if (!tween.IsDone) _tweens[w++] = tween;
            else if (tween is ShakeTween { kept: true } shake) { shake.Release(); _spareShakes.Push(shake); }
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }

    /// <summary>The tweens an object carries that have not ended, oldest first.</summary>
    public TweenHandle[] TweensOf(GameObject go)
    {
        var list = go.resting ? _held : _tweens;
        int n = 0;
        foreach (var t in list) if (t.Target == go && !t.IsDone) n++;
        if (n == 0) return Array.Empty<TweenHandle>();
        var result = new TweenHandle[n];
        int k = 0;
        foreach (var t in list) if (t.Target == go && !t.IsDone) result[k++] = t;
        return result;
    }

    /// <summary>Kills every tween an object carries; returns how many.</summary>
    public int KillAll(GameObject go)
    {
        int n = 0;
        foreach (var t in go.resting ? _held : _tweens)
            if (t.Target == go && !t.IsDone) { t.Kill(); n++; }
        return n;
    }
}

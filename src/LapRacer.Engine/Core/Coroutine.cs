using System.Collections;

namespace LapRacer.Engine;

/// <summary>A running timed sequence. Yield null for the next frame, a <see cref="Wait"/>, another IEnumerator or a Coroutine.</summary>
public sealed class Coroutine
{
    readonly Stack<IEnumerator> stack = new();
    internal readonly Behaviour owner;
    object? current;
    public bool Finished { get; internal set; }

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }

    bool Ready()
    {
        switch (current)
        {
            case null: return true;
            case Wait w: return w.IsDone();
            case Coroutine c: return c.Finished;
            default: return true;
        }
    }

    /// <summary>Waiting for game time, so resumed between physics steps.</summary>
    internal bool OnSteps => current is Wait { OnSteps: true };

    /// <summary>Resumes the sequence if what it waits for is done.</summary>
    internal void Tick()
    {
        if (Finished) return;
        if (!owner.isActiveAndEnabled) { owner.StopCoroutine(this); return; }
        if (!Ready()) return;
        Advance();
    }

    internal void Advance()
    {
        while (!Finished)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Sequence in {owner.GetType().Name} on '{owner.name}' failed: {e}");
                Finish();
                return;
            }
            if (Finished) return; // stopped from inside
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0) { Finish(); return; }
                current = null;
                continue; // the outer sequence goes on at once
            }
            var y = top.Current;
            if (y is IEnumerator nested) { stack.Push(nested); continue; }
            if (y is Wait w) w.Begin();
            current = y;
            return;
        }
    }

    void Finish()
    {
        Finished = true;
        owner.coroutines.Remove(this);
    }
}

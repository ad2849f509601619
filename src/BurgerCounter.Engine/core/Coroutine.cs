/*
 * Holds the progress of one routine: its owner, its iterators and what it is waiting for. The
 * scheduler reads and changes this state as frames pass.
 */
using System.Collections;

namespace BurgerCounter.Engine;

/// <summary>A running routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Component owner;
    internal readonly IEnumerator root;
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind kind;
    internal double remaining;
    internal double carryScaled, carryReal;
    internal int yieldFrame;
    internal object? waitObject;
    internal bool stopped;

    internal Coroutine(Component owner, IEnumerator root)
    {
        this.owner = owner;
        this.root = root;
        // The root goes in first, so the stack has an iterator to run from the start.
        stack.Push(root);
    }

    public bool IsRunning => !stopped;
}

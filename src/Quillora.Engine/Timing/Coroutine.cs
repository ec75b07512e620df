using System.Collections;

namespace Quillora.Engine;

/// <summary>A running routine. Yield another routine (or an IEnumerator) to wait for it.</summary>
public sealed class Coroutine
{
    internal enum WaitKind : byte { None, Frame, Seconds, EndOfFrame, Routine, Until, While }

    internal readonly Stack<IEnumerator> Stack = new(2);
    internal WaitKind Kind;
    internal int ResumeAfterFrame;
    internal double ResumeAt;
    internal Coroutine? WaitingFor;
    internal Func<bool>? Condition;

    // In the runner's list: from its start until the step that finds it done.
    internal bool _listed;

    public Component Owner { get; }
    public bool IsDone { get; internal set; }

    internal Coroutine(Component owner, IEnumerator root)
    {
        Owner = owner;
        Stack.Push(root);
    }

    /// <summary>A routine that has ended, made to run another from its first step.</summary>
    internal void Renew(IEnumerator root)
    {
        IsDone = false;
        Stack.Clear();
        Stack.Push(root);
        Kind = WaitKind.None;
        ResumeAfterFrame = 0;
        ResumeAt = 0;
        WaitingFor = null;
        Condition = null;
    }

    internal void Stop()
    {
        IsDone = true;
        Stack.Clear();
        WaitingFor = null;
        Condition = null;
    }
}

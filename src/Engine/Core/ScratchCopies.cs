namespace Farmline.Engine.Core;

/// <summary>
/// Copies of a list to loop over while the loop may change the list, reused from frame to frame so a
/// steady frame allocates none. Take one, loop, give it back (a nested loop simply takes another).
/// </summary>
public sealed class ScratchCopies<T>
{
    private readonly Stack<List<T>> _free = new();

    public List<T> Take(List<T> source)
    {
        var copy = _free.Count > 0 ? _free.Pop() : new List<T>(source.Count);
        copy.AddRange(source);
        return copy;
    }

    public void Return(List<T> copy)
    {
        copy.Clear();
        _free.Push(copy);
    }
}

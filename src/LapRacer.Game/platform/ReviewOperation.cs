namespace LapRacer.Game.Platform;

/// <summary>An answer the review service gives later; wait for <see cref="IsDone"/> across frames.</summary>
public sealed class ReviewOperation<T> where T : class
{
    public bool IsDone { get; private set; }
    public ReviewErrorCode Error { get; private set; }
    public T? Result { get; private set; }

    public void Complete(ReviewErrorCode error, T? result)
    {
        if (IsDone) return;
        Error = error;
        Result = result;
        IsDone = true;
    }
}

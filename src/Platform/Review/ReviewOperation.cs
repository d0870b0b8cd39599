using Tilvo.Engine.Routines;

namespace Tilvo.Platform.Review;

/// <summary>A step of the review flow that ends in a later frame; a routine can wait for it by yielding it.</summary>
public class ReviewOperation : IAsyncOperation
{
    internal ReviewOperation()
    {
    }

    public bool IsDone { get; private set; }

    /// <summary><see cref="ReviewErrorCode.NoError"/> until done, and after a successful end.</summary>
    public ReviewErrorCode Error { get; private set; }

    public bool IsSuccessful => IsDone && Error == ReviewErrorCode.NoError;

    internal void Finish(ReviewErrorCode error)
    {
        if (IsDone)
            return;
        Error = error;
        IsDone = true;
    }
}

/// <summary>A review step that ends with a result, which is there only when it succeeded.</summary>
public sealed class ReviewOperation<T> : ReviewOperation where T : class
{
    private T? _result;

    internal ReviewOperation()
    {
    }

    /// <exception cref="InvalidOperationException">The step has not ended, or ended with an error.</exception>
    public T GetResult() => IsSuccessful && _result is not null
        ? _result
        : throw new InvalidOperationException(IsDone ? $"The review step failed ({Error}) and has no result." : "The review step has not ended yet.");

    internal void Succeed(T result)
    {
        _result = result;
        Finish(ReviewErrorCode.NoError);
    }
}

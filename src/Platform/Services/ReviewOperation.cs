namespace TalonRidge.Platform.Services;

/// <summary>An asynchronous review-service operation that completes once with a result and an error code.</summary>
public sealed class ReviewOperation<T>
{
    readonly object gate = new();
    Action<ReviewOperation<T>>? completed;

    /// <summary>True once the operation has completed.</summary>
    public bool IsDone { get; private set; }
    /// <summary>The result; meaningful only when <see cref="Error"/> is <see cref="ReviewErrorCode.NoError"/>.</summary>
    public T? Result { get; private set; }
    /// <summary>The outcome code.</summary>
    public ReviewErrorCode Error { get; private set; }

    /// <summary>Calls <paramref name="handler"/> on completion; at once when already complete.</summary>
    public void OnCompleted(Action<ReviewOperation<T>> handler)
    {
        lock (gate)
        {
            if (!IsDone) { completed += handler; return; }
        }
        handler(this);
    }

    /// <summary>Completes the operation (the service calls this once; later calls are ignored).</summary>
    public void Complete(T? result, ReviewErrorCode error)
    {
        Action<ReviewOperation<T>>? toCall;
        lock (gate)
        {
            if (IsDone) return;
            Result = result;
            Error = error;
            IsDone = true;
            toCall = completed;
            completed = null;
        }
        toCall?.Invoke(this);
    }
}

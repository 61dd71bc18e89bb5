using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Engine.Platform;

/// <summary>Why a review request failed; <see cref="NoError"/> when it did not.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    ServiceUnavailable = 1,
    InvalidRequest = 2,
    InternalError = 3,
}

/// <summary>What a review request hands to the launch.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(long id)
    {
        Id = id;
    }

    internal long Id { get; }
}

/// <summary>A review step in flight: poll <see cref="PlatformOperation.IsDone"/>, then read <see cref="Code"/>.</summary>
public sealed class ReviewOperation<T> : PlatformOperation
{
    public ReviewErrorCode Code { get; private set; }

    public T? Result { get; private set; }

    internal void Finish(T? result, ReviewErrorCode code)
    {
        Result = result;
        Code = code;
        Finish(code == ReviewErrorCode.NoError ? null : code.ToString());
    }
}

/// <summary>The store's in-app review prompt: first request the flow, then launch it with what the request gave.</summary>
public interface IReviewService
{
    ReviewOperation<ReviewInfo> RequestReviewFlow();

    ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info);
}

/// <summary>
/// The desktop build's review service: there is no store, so it logs the request, shows nothing and answers success
/// after a short delay on the main thread. <see cref="FailWith"/> makes the next requests and launches fail.
/// </summary>
public sealed class DesktopReviewService(MainThreadDispatcher dispatcher) : IReviewService
{
    private long _nextId;

    /// <summary>Unscaled seconds before an answer.</summary>
    public double Latency { get; set; } = 0.1;

    /// <summary>When set, requests answer this code; <see cref="ReviewErrorCode.NoError"/> (the default) succeeds.</summary>
    public ReviewErrorCode FailWith { get; set; }

    /// <summary>When set, launches answer this code.</summary>
    public ReviewErrorCode LaunchFailWith { get; set; }

    public int Requests { get; private set; }

    public int Launches { get; private set; }

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        Requests++;
        Log.Info("Platform", "In-app review requested (the desktop build shows nothing).");
        var op = new ReviewOperation<ReviewInfo>();
        ReviewErrorCode code = FailWith;
        dispatcher.Post(() => op.Finish(code == ReviewErrorCode.NoError ? new ReviewInfo(++_nextId) : null, code), Latency);
        return op;
    }

    public ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        Launches++;
        Log.Info("Platform", "In-app review launched (the desktop build shows nothing).");
        var op = new ReviewOperation<bool>();
        ReviewErrorCode code = LaunchFailWith;
        dispatcher.Post(() => op.Finish(code == ReviewErrorCode.NoError, code), Latency);
        return op;
    }
}

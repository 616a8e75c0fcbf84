namespace Rollway.Engine;

/// <summary>Outcome codes of the review flow; log lines show them by these names.</summary>
public enum ReviewErrorCode { NoError, ErrorRequestingFlow, ErrorLaunchingFlow, StoreNotFound }

/// <summary>A review-flow step that completes later; a timed routine can wait for it.</summary>
public class ReviewOperation : AsyncOperation
{
    public ReviewErrorCode Error { get; internal set; }
}

/// <summary>The first step's operation, carrying the flow handle when it succeeded.</summary>
public sealed class ReviewOperation<T> : ReviewOperation where T : class
{
    public T? Result { get; internal set; }
}

/// <summary>A handle to a prepared review flow.</summary>
public sealed class ReviewFlowInfo
{
    internal ReviewFlowInfo() { }
}

public interface IReviewClient
{
    ReviewOperation<ReviewFlowInfo> RequestReviewFlow();
    ReviewOperation LaunchReviewFlow(ReviewFlowInfo info);
}

/// <summary>The app store's in-app review service.</summary>
public interface IReviewService
{
    IReviewClient CreateClient();
}

/// <summary>
/// The review flow without a store: the request completes after <see cref="RequestDelaySeconds"/> of real time, the
/// launch shows an in-window rating card and completes at once; either step can be made to fail for tests.
/// </summary>
public sealed class LocalReviewService : IReviewService
{
    private readonly ServiceHub hub;
    private readonly List<(ReviewOperation op, float remaining, Action finish)> pending = new();

    internal LocalReviewService(ServiceHub hub) => this.hub = hub;

    public float RequestDelaySeconds { get; set; } = 0.3f;
    public ReviewErrorCode RequestResult { get; set; } = ReviewErrorCode.NoError;
    public ReviewErrorCode LaunchResult { get; set; } = ReviewErrorCode.NoError;
    public int ClientsCreated { get; private set; }
    public int FlowsLaunched { get; private set; }
    /// <summary>Stars given on the last rating card the player answered, or 0.</summary>
    public int LastRating { get; private set; }

    public IReviewClient CreateClient()
    {
        ClientsCreated = Saturating.Increment(ClientsCreated);
        return new Client(this);
    }

    internal void Tick(float realDelta)
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var (op, remaining, finish) = pending[i];
            remaining -= realDelta;
            if (remaining > 0) { pending[i] = (op, remaining, finish); continue; }
            pending.RemoveAt(i--);
            finish();
        }
    }

    private sealed class Client : IReviewClient
    {
        private readonly LocalReviewService service;

        public Client(LocalReviewService service) => this.service = service;

        public ReviewOperation<ReviewFlowInfo> RequestReviewFlow()
        {
            var op = new ReviewOperation<ReviewFlowInfo>();
            service.pending.Add((op, service.RequestDelaySeconds, () =>
            {
                op.Error = service.RequestResult;
                if (op.Error == ReviewErrorCode.NoError) op.Result = new ReviewFlowInfo();
                op.Complete();
            }
            ));
            return op;
        }

        public ReviewOperation LaunchReviewFlow(ReviewFlowInfo info)
        {
            var op = new ReviewOperation();
            op.Error = info == null ? ReviewErrorCode.ErrorLaunchingFlow : service.LaunchResult;
            if (op.Error == ReviewErrorCode.NoError)
            {
                service.FlowsLaunched = Saturating.Increment(service.FlowsLaunched);
                service.hub.Cards.Open(ServiceCardKind.Rating, "Enjoying the game? Rate it!", card =>
                {
                    if (card.Rating > 0) service.LastRating = card.Rating;
                });
            }
            op.Complete();
            return op;
        }
    }
}

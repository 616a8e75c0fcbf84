using System.Collections;
using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// The review manager: counts whole seconds of play for the whole run (it is kept across scene loads) and, when a map
/// is finished after <see cref="secondsRequestReview"/> of them, asks the review service for its rating card in two
/// steps: prepare the flow, then launch it. The card shows on the finish panel or between maps; a flow whose first
/// step completes while a map is in play launches nothing, so the card never covers a rolling ball.
/// </summary>
public sealed class ReviewPrompt : Component
{
    private const string LogTag = "<<REVIEW>> ";

    private IReviewClient? _reviewManager;
    private ReviewFlowInfo? _playReviewInfo;
    /// <summary>Game time toward the next counted second, in seconds.</summary>
    private float miliseconds = 0f;
    /// <summary>Whole seconds counted since creation or since the last request that went to the service.</summary>
    public int secondsPlaying = 0;
    /// <summary>Seconds needed before a finished map sends a request.</summary>
    public int secondsRequestReview = 180;
    /// <summary>Kept for scene files that set it; nothing reads it.</summary>
    public bool prepared = false;

    protected override void OnSceneStart() => KeepAcrossLoads(SceneObject);

    /// <summary>Scaled time, so a paused game counts nothing; the part of a frame beyond the second is dropped.</summary>
    protected override void OnFrame()
    {
        miliseconds += Time.DeltaTime;
        if (miliseconds >= 1f)
        {
            miliseconds = 0f;
            secondsPlaying = Saturating.Increment(secondsPlaying);
        }
    }

    /// <summary>Called at every finished map: sends a request once enough play has been counted.</summary>
    public void RequestUserReview()
    {
        if (!Enabled) return; // a switched-off prompt asks for nothing
        if (secondsPlaying < secondsRequestReview)
        {
            Log.Write(LogTag + "ASK REVIEW - NO time: " + secondsPlaying + " minTime: " + secondsRequestReview);
            return;
        }
        Log.Write(LogTag + "=> REQUEST REVIEW time: " + secondsPlaying + " minTime: " + secondsRequestReview);
        secondsPlaying = 0;
        StartRoutine(RequestReview());
    }

    private IEnumerator RequestReview()
    {
        IReviewClient client = Runtime.Services.Review.CreateClient();
        _reviewManager = client;
        ReviewOperation<ReviewFlowInfo> request = client.RequestReviewFlow();
        yield return request;
        // A service that reports success without a handle has failed to prepare the flow.
        ReviewErrorCode prepareError = request.Error == ReviewErrorCode.NoError && request.Result == null
            ? ReviewErrorCode.ErrorRequestingFlow
            : request.Error;
        if (prepareError != ReviewErrorCode.NoError)
        {
            Log.Write(LogTag + "PrepareReview : ERROR : " + prepareError);
            yield break;
        }

        ReviewFlowInfo info = request.Result!;
        _playReviewInfo = info;
        ReviewCardTiming.Moment moment;
        while ((moment = ReviewCardTiming.Now(Time.TimeScale)) == ReviewCardTiming.Moment.Wait)
        {
            if (_reviewManager != client) break;
            yield return null;
        }
        if (_reviewManager != client)
        {
            // A later request has replaced this flow; that one reports its own outcome.
            ForgetFlow(info);
            yield break;
        }
        if (moment == ReviewCardTiming.Moment.Drop)
        {
            ForgetFlow(info);
            Log.Write(LogTag + "RequestReview : NOT LAUNCHED : a map is in play");
            yield break;
        }

        ReviewOperation launch = client.LaunchReviewFlow(info);
        yield return launch;
        ForgetFlow(info);
        if (launch.Error != ReviewErrorCode.NoError) Log.Write(LogTag + "RequestReview : ERROR : " + launch.Error);
        else Log.Write(LogTag + "RequestReview : " + launch.Error);
    }

    private void ForgetFlow(ReviewFlowInfo info)
    {
        if (_playReviewInfo == info) _playReviewInfo = null;
    }
}

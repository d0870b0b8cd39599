using System.Collections;
using Oskel.DesignPatterns;
using Tilvo.Engine;
using Tilvo.Engine.Routines;
using Tilvo.Platform.Review;

/// <summary>
/// Asks the platform's in-app review flow to invite the player to rate the app. Failures of either step go to the
/// error log and to the caller's action; the flow never says whether the player rated.
/// </summary>
public class ThirdPartyReviewManager : Behaviour
{
    public const string ObjectName = "ReviewManager";
    private const string ErrorText = "Error al pedir review FLow -> ";

    private static ThirdPartyReviewManager? _instance;

    private ReviewClient? reviewManager;
    private RoutineHandle? requestFlowCoroutine;
    private Action? onErrorAction;
    // Which request is the tracked one: a routine that ends clears the handle only while it is still its own.
    private int _requestNumber;

    static ThirdPartyReviewManager() => SingletonRegistry.Add(static () => _instance = null);

    /// <summary>The one manager, made on first use on an object of its own that survives scene loads.</summary>
    public static ThirdPartyReviewManager Instance
    {
        get
        {
            if (!Component.Alive(_instance))
            {
                var engine = GameEngine.Current ?? throw new InvalidOperationException("The review manager needs a running engine.");
                var obj = engine.CreateObject(ObjectName);
                _instance = obj.AddComponent<ThirdPartyReviewManager>();
                engine.KeepAcrossLoads(obj);
            }
            return _instance;
        }
    }

    /// <summary>True while a request is on its way (for callers and tests).</summary>
    public bool IsRequesting => requestFlowCoroutine is { IsRunning: true };

    /// <summary>
    /// Starts the flow over; a request still running is dropped and never reports. A caller's action may ask again
    /// from inside: that request is then the one running and tracked.
    /// </summary>
    public void RequestReviewFlow(Action? onErrorAction)
    {
        this.onErrorAction = onErrorAction;
        if (requestFlowCoroutine is { } running)
            StopRoutine(running);
        int number = ++_requestNumber;
        var handle = StartRoutine(RequestFlow(number, onErrorAction));
        // A failure answered at once has run its action already, and the action may have asked again.
        if (number == _requestNumber)
            requestFlowCoroutine = handle;
    }

    protected override void OnCreate() => reviewManager = new ReviewClient(Engine);

    // Each request runs its own caller's action, after it has stopped being the tracked one.
    private IEnumerator RequestFlow(int number, Action? onError)
    {
        var request = reviewManager!.RequestReviewFlow();
        yield return request;
        if (!request.IsSuccessful)
        {
            Engine.Log.Error(ErrorText + request.Error);
            EndRequest(number);
            onError?.Invoke();
            yield break;
        }

        var launch = reviewManager.LaunchReviewFlow(request.GetResult());
        yield return launch;
        if (!launch.IsSuccessful)
        {
            Engine.Log.Error(ErrorText + launch.Error);
            EndRequest(number);
            onError?.Invoke();
            yield break;
        }
        EndRequest(number);
    }

    private void EndRequest(int number)
    {
        if (number != _requestNumber)
            return;
        requestFlowCoroutine = null;
        onErrorAction = null;
    }
}

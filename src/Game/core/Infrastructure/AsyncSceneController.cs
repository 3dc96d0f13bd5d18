using Farmline.Engine.Core;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Promises;
using Farmline.Engine.Scenes;
using Game.Infrastructure;

namespace Game.Core;

/// <summary>
/// Loads scenes as promises with progress. Every load starts at once, but the promises resolve strictly
/// in request order, at most one a frame, after the frame's other updates.
/// </summary>
public class AsyncSceneController : Singleton<AsyncSceneController>
{
    private readonly Queue<LoadSceneRequest> _requests = new();
    private LoadSceneRequest? _currentRequest;

    /// <summary>Starts loading the scene and returns a promise that reports the load's progress and resolves when it is done.</summary>
    /// <remarks>A load the engine cannot do (an unknown scene) rejects, so a caller never waits forever.</remarks>
    public IPromise LoadScene(string sceneName, LoadSceneMode mode)
    {
        var request = new LoadSceneRequest(SceneManager.LoadSceneAsync(sceneName, mode));
        _requests.Enqueue(request);
        _currentRequest ??= _requests.Dequeue();
        return request.Promise;
    }

    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);

    protected override void LateUpdate()
    {
        var request = _currentRequest;
        if (request is null) return;
        if (!request.Operation.IsDone)
        {
            request.Promise.ReportProgress(request.Operation.Progress);
            return;
        }

        _currentRequest = _requests.Count > 0 ? _requests.Dequeue() : null;
        if (request.Operation.Error is { } error)
        {
            Log.Error($"Scene '{request.Operation.SceneName}' failed to load: {error}");
            request.Promise.Reject(new InvalidOperationException($"Scene '{request.Operation.SceneName}' failed to load: {error}"));
        }
        else
        {
            request.Promise.Resolve();
        }
    }

    /// <summary>One scene load and the promise handed to its caller.</summary>
    public sealed class LoadSceneRequest
    {
        private readonly AsyncOperation _asyncOperation;
        private readonly Promise _promise = new();

        public LoadSceneRequest(AsyncOperation asyncOperation) => _asyncOperation = asyncOperation;

        public AsyncOperation Operation => _asyncOperation;
        public Promise Promise => _promise;
    }
}

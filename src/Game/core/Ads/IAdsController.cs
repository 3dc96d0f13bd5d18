using Farmline.Engine.Promises;

namespace Game.Core;

/// <summary>Shows rewarded videos; the promise resolves once a video was watched to its reward and closed.</summary>
public interface IAdsController
{
    IPromise ShowRewardedVideo();
}

/// <summary>Why a rewarded video did not pay: not loaded, failed to show, closed without reward, superseded.</summary>
public sealed class AdsException(string message) : Exception(message);

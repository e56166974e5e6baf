using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;

using Quorvex.Pellory.Ads;

namespace Lapyard.Game.rewards;

/// <summary>
/// Sits on a video button and keeps it honest: hidden while no video is ready or the tutorial is
/// unfinished, shown again within <see cref="checkTime"/> seconds of one becoming ready. On the
/// shop's offer badge it shows only while a free car is due, pulsing; on the hypermode button it
/// plays a periodic attention animation while hypermode can be started.
/// </summary>
public sealed class VideoAdButtonDisabler : Component
{
    // Collaborators, found on first use and kept (see Collaborators).
    Ad? adService;
    Ad? AdService => Collaborators.Keep(ref adService, this);
    GameController? gameController;
    GameController? Game => Collaborators.Keep(ref gameController, this);
    ZN_AdController? boostController;
    ZN_AdController? Boosts => Collaborators.Keep(ref boostController, this);

    public const string HyperAnimation = "HyperAnimate";
    const string CheckCall = "CheckAvailability";
    const string AttentionCall = "Attention";

    public float checkTime = 30f;
    public bool hyperMode;
    public bool shopNotification = true;
    public bool idleEarnings;
    /// <summary>For the idle-earnings doubler: whether its popup has already used its video.</summary>
    public Func<bool>? idleVideoUsed;
    Tween? shopNotAnim;

    protected override void OnStarted()
    {
        if (hyperMode) InvokeRepeating(AttentionCall, 2.5f, 2.5f, Attention);
        if (shopNotification) StartPulse();
        // Delayed calls outlive the object being hidden, so the check keeps running while it is.
        InvokeRepeating(CheckCall, checkTime, checkTime, CheckAvailability);
        if (!(AdService?.RewardAdIsAvailable() == true) || !TutorialDone || shopNotification) GameObject.SetActive(false);
    }

    protected override void OnDestroyed() => StopTween();

    bool TutorialDone => Game is { WatchedTutorial: not 0 };

    /// <summary>Stops the badge's pulse and leaves it at its normal size.</summary>
    public void StopTween()
    {
        shopNotAnim?.Kill();
        shopNotAnim = null;
        if (!IsDestroyed) Transform.LocalScale = Vector3.One;
    }

    void StartPulse()
    {
        shopNotAnim?.Kill();
        Transform.LocalScale = Vector3.One;
        shopNotAnim = World.Tweens.Scale(GameObject, new Vector3(1.1f, 1.1f, 1f), 0.25f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    public void CheckAvailability()
    {
        bool available = (AdService?.RewardAdIsAvailable() == true);
        if (shopNotification)
        {
            if ((Boosts?.CanGetFreeCar == true) && available)
            {
                if (!GameObject.ActiveSelf)
                {
                    StartPulse();
                    GameObject.SetActive(true);
                }
            }
            else GameObject.SetActive(false);
        }
        else
        {
            GameObject.SetActive(available && TutorialDone);
            // While hypermode runs its button offers the extension, video or not.
            if (hyperMode && Boosts is { CanUseHyperMode: false }) GameObject.SetActive(true);
        }
        if (idleEarnings && idleVideoUsed?.Invoke() == true) GameObject.SetActive(false);
    }

    void Attention()
    {
        if (Boosts is not { CanUseHyperMode: true } || !GameObject.ActiveInHierarchy) return;
        World.Tweens.Restart(GameObject, HyperAnimation);
    }
}

using System.Numerics;
using Lapyard.Game.cars;
using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.presentation;

/// <summary>
/// The track's capacity as a column of arrows, filled while a car holds the place, with a sign
/// "filled/capacity". With every place of two or more taken the track is full and pays more per lap.
/// </summary>
public sealed class TrackLimitIndicator : Component
{
    public RectTransform? verticalLayout;
    public string arrowFill = "ui/arrow_fill";
    public string arrowEmpty = "ui/arrow_empty";
    public Image[] arrows = [];
    public Image? bonusEarningsSign;
    public ParticleEmitter? signParticles;
    public Text? signText;
    public GameObject? fullTrackObject;
    public GameObject? noFullTrackObject;
    bool fullTrack;

    /// <summary>Where the arrow column stands, in canvas pixels from the top of the indicator.</summary>
    public const float ColumnBase = 352f;
    /// <summary>The space between the lowest arrow and the sign below it, in canvas pixels.</summary>
    public const float SignGap = 10f;

    public static TrackLimitIndicator? Instance => GameWorld.Current.Instances.Get<TrackLimitIndicator>();

    // Collaborators, found on first use and kept (see Collaborators).
    RaceController? raceController;
    RaceController? Race => Collaborators.Keep(ref raceController, this);

    public bool FullTrack => fullTrack;

    protected override void OnCreated()
    {
        World.Instances.ClaimFirst(this);
        foreach (var a in arrows) a.GameObject.SetActive(false);
        bonusEarningsSign?.GameObject.SetActive(false);
    }

    int ActiveCount()
    {
        int n = 0;
        foreach (var a in arrows) if (a.GameObject.ActiveSelf) n++;
        return n;
    }

    int FilledCount()
    {
        int n = 0;
        foreach (var a in arrows) if (a.GameObject.ActiveSelf && a.Sprite == arrowFill) n++;
        return n;
    }

    public void InitArrows()
    {
        int capacity = Race?.MaxCarsOnTrack ?? 0;
        for (int i = arrows.Length - 1, made = 0; i >= 0 && made < capacity; i--, made++)
            if (!arrows[i].GameObject.ActiveSelf)
            {
                arrows[i].Sprite ??= arrowEmpty;
                arrows[i].GameObject.SetActive(true);
            }
        int n = ActiveCount();
        if (n > 5) foreach (var a in arrows) if (a.GameObject.ActiveSelf) a.PreserveAspect = false;
        if (n > 1) bonusEarningsSign?.GameObject.SetActive(true);
        if (verticalLayout != null) verticalLayout.SizeDelta = new Vector2(41.31f, (n - 2) * 30 + 125);
        PlaceSignUnderColumn();
        // The arrows are first laid out while the map is built, before the game controller exists: level 1 then.
        if ((GameController.Instance?.CurrLevel ?? 1) <= 10) fullTrack = false;
        UpdateSign(added: true);
    }

    /// <summary>
    /// Keeps the sign just below the arrow column, in the canvas pixels the column is laid out in,
    /// so a growing column never runs into it.
    /// </summary>
    void PlaceSignUnderColumn()
    {
        if (bonusEarningsSign == null || verticalLayout == null) return;
        var sign = bonusEarningsSign.RectTransform;
        // Y grows downwards here. A column at 352 with pivot Y 1 has its bottom at 352, and a sign
        // 60 high with pivot Y 0.5 then lands at 352 + 10 + 30 = 392.
        var bottom = verticalLayout.AnchoredPosition + new Vector2(0, verticalLayout.SizeDelta.Y * (1 - verticalLayout.Pivot.Y));
        sign.AnchoredPosition = new Vector2(bottom.X, bottom.Y + SignGap + sign.SizeDelta.Y * sign.Pivot.Y);
        bonusEarningsSign.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>
    /// Takes the first empty place from the end of the array; with none left, nothing changes, the
    /// sign included.
    /// </summary>
    public void EnableFillArrowSprite()
    {
        for (int i = arrows.Length - 1; i >= 0; i--)
        {
            var a = arrows[i];
            if (!a.GameObject.ActiveSelf || a.Sprite == arrowFill) continue;
            World.Tweens.Restart(a.GameObject, "ArrowFill");
            a.Sprite = arrowFill;
            int active = ActiveCount();
            // Counted after the sprite is set, so the new car is included: 3 of 3 is full, while 1
            // of 1 is not.
            fullTrack = FilledCount() == active && active > 1;
            UpdateSign(added: true);
            return;
        }
    }

    /// <summary>
    /// Searches from the opposite end to the fill, so the taken places stay one unbroken run at the
    /// end: with 8 and 9 filled, 8 is freed.
    /// </summary>
    public void DisableFillArrowSprite()
    {
        for (int i = 0; i < arrows.Length; i++)
        {
            var a = arrows[i];
            if (!a.GameObject.ActiveSelf || a.Sprite != arrowFill) continue;
            World.Tweens.Restart(a.GameObject, "ArrowFill");
            a.Sprite = arrowEmpty;
            fullTrack = false;
            UpdateSign(added: false);
            return;
        }
    }

    /// <summary>
    /// The flag only picks the sign's animation. The full look follows fullTrack and the text is
    /// counted from the sprites, so callers update both before calling.
    /// </summary>
    void UpdateSign(bool added)
    {
        if (bonusEarningsSign != null) World.Tweens.Restart(bonusEarningsSign.GameObject, added ? "AddedCarToTrack" : "RemovedCarFromTrack");
        if (fullTrack)
        {
            World.Services.Sound.Play("sfx_open_gift");
            signParticles?.Play();
            if (fullTrackObject != null) World.Tweens.Restart(fullTrackObject, "FullTrackText");
            if (bonusEarningsSign != null) World.Tweens.PlayForward(bonusEarningsSign.GameObject, "FullTrackColor");
            fullTrackObject?.SetActive(true);
            noFullTrackObject?.SetActive(false);
        }
        else
        {
            signParticles?.Stop();
            fullTrackObject?.SetActive(false);
            noFullTrackObject?.SetActive(true);
            if (bonusEarningsSign != null) World.Tweens.PlayBackwards(bonusEarningsSign.GameObject, "FullTrackColor");
        }
        if (signText != null) signText.Value = FilledCount() + "/" + ActiveCount();
    }

    /// <summary>
    /// Plays the refusal animation on the arrows and leaves the counts and the sign alone.
    /// </summary>
    public void TrackLimitReached()
    {
        foreach (var a in arrows) World.Tweens.Restart(a.GameObject, "ArrowWrong");
    }
}

using Lapyard.Game.presentation;
using Lapyard.Game.economy;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Input;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.achievements;

/// <summary>One line of the gallery.</summary>
public sealed class AchievementRow
{
    public Image icon = null!;
    public Text name = null!;
    public Text line = null!;
}

/// <summary>
/// The gallery of achievements, opened from the settings menu or with the A key: unlocked ones with
/// their date, locked ones greyed with their description, hidden locked ones as "?", and the count.
/// </summary>
public sealed class AchievementGallery : RefreshedScreen, IFrameStep
{
    public const string Animation = "ShowAchievements";
    public const string HiddenSprite = "achievement/hidden";
    public const string HiddenText = "?";
    public static readonly Color LockedTint = new(0.35f, 0.38f, 0.45f, 0.9f);

    public Text? count;
    public AchievementRow[] rows = [];
    public ScrollView? scroll;

    Action<Achievement>? onUnlocked;

    public static AchievementGallery? Instance => GameWorld.Current.Instances.Get<AchievementGallery>();

    protected override void OnCreated()
    {
        World.Instances.ClaimFirst(this);
        // An achievement unlocked while the gallery is open shows at once.
        onUnlocked = _ => { if (IsShown) Refresh(); };
        AchievementEngine.AddOnUnlockedListener(onUnlocked);
    }

    protected override void OnDestroyed()
    {
        if (onUnlocked != null) AchievementEngine.RemoveOnUnlockedListener(onUnlocked);
        onUnlocked = null;
    }

    // The key opens the gallery over the map, or closes it; never over another popup.
    public void Step()
    {
        if (!World.Keyboard.WasPressed(Key.A)) return;
        if (IsShown) Hide();
        else if (GameController.Instance is not { UIIsOpen: true }) Show();
    }

    protected override string AnimationName => Animation;

    /// <summary>Fills every row and the count from the book as it stands.</summary>
    public override void Refresh()
    {
        var book = AchievementEngine.Book;
        var all = book.Catalogue.achievements;
        var text = World.Services.Localization;
        if (count != null) count.Value = Lapyard.Game.shell.LanguageFormats.Number(text, book.UnlockedCount) + " / " + Lapyard.Game.shell.LanguageFormats.Number(text, book.Total);
        for (int i = 0; i < rows.Length && i < all.Length; i++)
        {
            var a = all[i];
            var row = rows[i];
            var at = book.UnlockedAt(a.id);
            if (at is { } date)
            {
                row.icon.Sprite = a.Sprite;
                row.icon.Color = Color.White;
                row.name.Value = text.Translate(a.name);
                row.line.Value = text.Translate(a.description) + " · " + Lapyard.Game.shell.LanguageFormats.Date(text, ToLocal(date));
            }
            else if (a.hidden)
            {
                row.icon.Sprite = HiddenSprite;
                row.icon.Color = LockedTint;
                row.name.Value = HiddenText;
                row.line.Value = HiddenText;
            }
            else
            {
                row.icon.Sprite = a.Sprite;
                row.icon.Color = LockedTint;
                row.name.Value = text.Translate(a.name);
                row.line.Value = text.Translate(a.description);
            }
            row.name.Color = at != null ? Color.White : new Color(0.78f, 0.8f, 0.86f, 1f);
        }
    }

    DateTime ToLocal(DateTime utc) => TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), World.Services.Clock.Zone);
}

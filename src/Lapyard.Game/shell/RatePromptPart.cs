/*
 * Builds the rating popup under the popups object and publishes its controller through the build
 * context. The buttons and the thank-you line are made first, then the controller is added to the
 * popup's root and takes over showing, hiding and storing the answer.
 */
using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.shell;

/// <summary>The rate prompt: five stars, the question, rate / later / never, and the thank-you line.</summary>
public sealed class RatePromptPart : IMapPart
{
    public void Build(MapBuildContext ctx) => ctx.Publish(BuildPrompt(ctx.Popups));

    static ImprovedRateUsPrompt BuildPrompt(GameObject popups)
    {
        var root = Popup(popups, "RateUsPrompt", "ENJOYING THE GAME?", ImprovedRateUsPrompt.ShowAnimation, out var panel, out _);
        // Star centres run from x = 200 to 680 in steps of 120, so the third sits at 440, the x
        // the question and buttons share. They are pictures without a press action.
        for (int i = 0; i < 5; i++)
            Picture("Star" + i, panel, new Vector2(200 + i * 120, 230), new Vector2(110, 110), "icon/star");
        var question = Label("Question", panel, new Vector2(440, 380), new Vector2(760, 150), "Would you rate us in the store?", 50, outline: 4);
        question.Term = "Would you rate us in the store?";
        question.Wrap = true;
        // Declared before the buttons because their lambdas capture the variable, not its value: a
        // press reads the controller assigned at the end.
        ImprovedRateUsPrompt? prompt = null;
        void Choice(string name, float y, string sprite, string term, Action press)
        {
            var b = Button(name, panel, new Vector2(440, y), new Vector2(560, 120), sprite, press);
            var label = Label("Label", b.GameObject, new Vector2(280, 60), new Vector2(520, 100), term, 52, outline: 5);
            label.Term = term;
        }
        Choice("Rate", 530, "ui/button_green", "RATE", () => prompt?.PressedRateUs());
        Choice("Later", 660, "ui/button_blue", "LATER", () => prompt?.PressedLater());
        Choice("Never", 790, "ui/button_grey", "NEVER", () => prompt?.PressedNever());

        var thanks = Label("ThankYou", panel, new Vector2(440, 905), new Vector2(840, 80), "", 50, Color.FromHex("#FFE082"), outline: 5);
        thanks.GameObject.AddComponent(new CanvasGroup { Alpha = 0, BlocksRaycasts = false });
        // Must not play by itself: the controller sets the text first, then starts this fade by
        // its id.
        thanks.GameObject.AddComponent(new TweenAnimation { Id = ImprovedRateUsPrompt.ThankYouAnimation, Kind = AnimationKind.Fade, FromFloat = 0, ToFloat = 1, Duration = 0.25f, AutoPlay = false });
        prompt = root.AddComponent(new ImprovedRateUsPrompt { panel = root, thankYouText = thanks });
        return prompt;
    }
}

/*
 * Builds the tutorial's objects under the given screen: a root over the whole canvas, four hints
 * below it, and the TutorialController that holds them. Hint makes each one from a fading
 * rectangle, a text pill and a pointer, and gives it the animation id by which the controller
 * shows and hides it. The controller deactivates all four when it is created and then brings them
 * up step by step.
 */
using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Game.gamepad;
using Lapyard.Platform.Input;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.tutorial;

/// <summary>
/// The tutorial and its four hints on the HUD canvas: a pointer with a line of text, over the Buy
/// button, from the second parked car onto the first, from a parked car towards START, and over
/// the racing car's spot. The hints never take a press.
/// </summary>
public sealed class TutorialPart : IMapPart
{
    public void Build(MapBuildContext ctx) => ctx.Publish(BuildTutorial(ctx.Screen));

    static TutorialController BuildTutorial(GameObject screen)
    {
        var root = Stretched("Tutorial", screen);
        root.AddComponent(new CanvasGroup { BlocksRaycasts = false, Interactable = false });
        var buy = Hint(root, "BuyHint", TutorialController.BuyAnimation, new Vector2(540, 1730), "Buy two cars", new Vector2(0, -250), "Press {0} to buy two cars", PadButton.X);
        // This place and label offset are starting values: the controller moves the merge, race
        // and recall hints onto parking spots and sets their labels anew. The buy hint stays where
        // it is built.
        var merge = Hint(root, "MergeHint", TutorialController.MergeAnimation, new Vector2(540, 960), "Drag one car onto the other to merge them", new Vector2(0, -200), "Press {0} on a car, then {0} on the other to merge them");
        var race = Hint(root, "RaceHint", TutorialController.RaceAnimation, new Vector2(540, 960), "Drag a car to START to race", new Vector2(0, 190), "Press {0} on a car, then {0} on START to race");
        var recall = Hint(root, "RecallHint", TutorialController.RecallAnimation, new Vector2(540, 960), "Click the arrow to call the car back", new Vector2(0, 190), "Press {0} on the arrow to call the car back");
        // The hints are set before the component is added because OnCreated, which hides them, can
        // run during AddComponent.
        return root.AddComponent(new TutorialController { buyTutorial = buy, mergeTutorial = merge, raceTutorial = race, recallTutorial = recall });
    }

    static GameObject Hint(GameObject root, string name, string animation, Vector2 at, string text, Vector2 labelOffset, string padText, PadButton padButton = PadButton.A)
    {
        var hint = Rect(name, root, at, new Vector2(10, 10));
        hint.AddComponent(new CanvasGroup { BlocksRaycasts = false, Interactable = false });
        // Hide plays this fade backwards and deactivates the hint itself only when no tween was
        // found to play; otherwise this callback does it once the fade is back at its start.
        hint.AddComponent(new TweenAnimation { Id = animation, Kind = AnimationKind.Fade, FromFloat = 0, ToFloat = 1, Duration = 0.25f, AutoPlay = false, OnRewind = () => hint.SetActive(false) });
        // (5, 5) is the centre of the 10-pixel hint, so the offset counts from there: the buy
        // label stands at 1730 - 250 = 1480 on the canvas. TutorialHint.PlaceLabel subtracts the
        // same (5, 5), so change both together.
        var pill = Rect("Label", hint, new Vector2(5, 5) + labelOffset, new Vector2(740, 120));
        pill.AddComponent(new Image { Sprite = "ui/pill", PreserveAspect = false, RaycastTarget = false, Color = new Color(1, 1, 1, 0.92f) });
        var label = Label("Text", pill, new Vector2(370, 60), new Vector2(700, 110), text, 48, outline: 4);
        label.Term = text;
        label.Wrap = true;
        label.GameObject.AddComponent(new PadPrompt { label = label, mouseTerm = text, padTerm = padText, button = padButton });
        pill.AddComponent(new TweenAnimation { Id = animation, Kind = AnimationKind.Scale, From = new Vector3(0.8f, 0.8f, 1), To = Vector3.One, Duration = 0.3f, Ease = Ease.OutBack, AutoPlay = false });
        // TutorialHint.Play resets and moves this empty parent, so the arrow inside keeps its own
        // offset and rotation.
        var pointer = Rect("Pointer", hint, new Vector2(5, 5), new Vector2(10, 10));
        var arrow = Picture("Arrow", pointer, new Vector2(5, -70), new Vector2(120, 120), "icon/arrow");
        arrow.GameObject.Transform.LocalRotation = -90f;
        // slideTo stays zero here, which makes the pointer bob; the controller sets it for the
        // merge and race hints, whose pointers slide.
        hint.AddComponent(new TutorialHint { pointer = pointer, label = pill });
        return hint;
    }
}

using System.Numerics;
using Lapyard.Game.cars;
using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Game.screen;
using Lapyard.Game.shell;
using Lapyard.Platform.Input;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using Lapyard.Game.maps;

namespace Lapyard.Game.gamepad;

/// <summary>
/// Plays the map with a game pad. A focus frame moves between what can be pressed (buttons, cars,
/// and while a car is held, the spots, START and SELL) with the d-pad or the left stick; A presses
/// the focused thing, or picks up the focused car and drops it where the focus goes next. B puts a
/// held car back, or dismisses the top layer as Escape does; X buys (held, buy max where it is on);
/// Y starts or extends hypermode; the shoulders switch maps; Start folds the settings menu out and in. A press
/// goes through the game's pointer exactly where the focus stands, so every rule, refusal and
/// report of a click or a drag applies unchanged.
/// </summary>
public sealed class PadControls : Component, IFrameStep
{
    /// <summary>A direction held this long starts repeating, every <see cref="repeatEvery"/> seconds.</summary>
    public float repeatAfter = 0.4f;
    public float repeatEvery = 0.14f;
    /// <summary>The focus frame (four bars under a parent), drawn above everything and under no pointer.</summary>
    public GameObject? frame;
    /// <summary>On a map (with its screen layers, a shop and hypermode), not a screen of its own.</summary>
    public bool onMap = true;

    ScreenLayers? layers;
    // Collaborators, found on first use and kept (see Collaborators); a screen of its own has neither.
    GameController? gameController;
    GameController? Game => onMap ? Collaborators.Keep(ref gameController, this) : null;
    LevelManager? levelManager;
    LevelManager? MapManager => onMap ? Collaborators.Keep(ref levelManager, this) : null;
    GameObject? focus;
    Vector2 cursor = new(540, 1500);
    Vector2 direction;
    float heldFor;
    float sinceRepeat;
    Car? held;
    Vector2 pickedAt;
    // What the pointer was asked to do on this frame and still has to settle next frame.
    enum Pending { None, Press, Drop, PutBack }
    Pending pending;
    int framesSinceMove;
    /// <summary>Wheel notches a list scrolls by when the focus runs off its visible rows.</summary>
    const float ScrollNotches = 3f;
    Vector2 afterScroll;
    int afterScrollFrames;
    Vector2 lastSent;
    List<PadTarget>? places;

    public GameObject? Focus => focus is { IsDestroyed: false } f ? f : null;
    public Car? Held => held;

    protected override void OnStarted()
    {
        // Every map has the owner of what is open; a screen of its own (the consent screen) has no layers.
        if (onMap) layers = ScreenLayers.For(this);
        frame?.SetActive(false);
    }

    public void Step()
    {
        var pads = World.Pads;
        var use = PadUse.Of(World);
        if (pads.UsedThisFrame)
        {
            // Where the pointer rests when the pad takes over: a move away from there is the mouse's.
            if (!use.Active && pending == Pending.None) lastSent = World.Pointer.Position;
            use.Active = true;
            use.Style = pads.Style;
        }
        else if (use.Active && pending == Pending.None && held == null && (World.Pointer.Position != lastSent || !pads.AnyConnected))
        {
            // The mouse or a finger moved the pointer, or the last pad was pulled out: the pad steps aside until used again.
            use.Active = false;
        }
        framesSinceMove++;
        if (!use.Active)
        {
            frame?.SetActive(false);
            return;
        }

        Settle();
        // The pad was pulled out with a car in hand: the car goes home rather than hang on the pointer.
        if (!pads.AnyConnected && held != null && pending == Pending.None) PressB();
        // Every place on the screen is looked up only when the focus has to move; a frame that keeps
        // it checks the focused place alone.
        places = null;
        KeepFocus();
        FollowScroll();
        Navigate(pads);
        Buttons(pads);
        ShowFrame();
    }

    List<PadTarget> Places => places ??= PadTargets.Collect(World, held);

    // ---- the press that went through the pointer ----------------------------------------------

    void Settle()
    {
        switch (pending)
        {
            case Pending.Press:
                pending = Pending.None;
                // A car that can be picked up stays held; anything else was a tap and is let go here.
                if (World.Pointer.CapturedObject?.GetComponent<Car>() is { CanDrag: true, IsRacing: false, IsMerging: false, GiftWrappingShowing: false } car
                    && Game is { UIIsOpen: false })
                {
                    held = car;
                    pickedAt = cursor;
                }
                else Send(PointerAction.Up, cursor);
                break;
            case Pending.Drop when framesSinceMove >= 2:
            case Pending.PutBack when framesSinceMove >= 2:
                pending = Pending.None;
                Send(PointerAction.Up, cursor);
                held = null;
                break;
        }
        if (held is { IsDestroyed: true } || (held != null && !World.Pointer.IsPressed && pending == Pending.None)) held = null;
    }

    // ---- focus ------------------------------------------------------------------------------

    void KeepFocus()
    {
        if (Focus is { } f && PadTargets.Describe(World, f, held) is { } here)
        {
            cursor = here.Centre;
            return;
        }
        var places = Places;
        // The focused thing went away or got covered (a popup opened): the nearest place takes it,
        // the Buy button first when the pad is picked up.
        var start = focus == null && Game?.buyButton is { } buy && places.FirstOrDefault(p => p.Target == buy.GameObject) is { Target: not null } b ? b : PadTargets.Nearest(places, cursor);
        SetFocus(start);
    }

    void Navigate(IGamePads pads)
    {
        var d = Vector2.Zero;
        if (pads.IsDown(PadButton.DPadLeft)) d.X -= 1;
        if (pads.IsDown(PadButton.DPadRight)) d.X += 1;
        if (pads.IsDown(PadButton.DPadUp)) d.Y -= 1;
        if (pads.IsDown(PadButton.DPadDown)) d.Y += 1;
        bool fresh = pads.WasPressed(PadButton.DPadLeft) || pads.WasPressed(PadButton.DPadRight) || pads.WasPressed(PadButton.DPadUp) || pads.WasPressed(PadButton.DPadDown);
        if (d == Vector2.Zero) d = pads.Stick;
        if (d == Vector2.Zero)
        {
            direction = Vector2.Zero;
            return;
        }
        float dt = World.Time.UnscaledDeltaTime;
        bool step;
        if (fresh || direction == Vector2.Zero)
        {
            heldFor = 0;
            sinceRepeat = 0;
            step = true;
        }
        else
        {
            heldFor += dt;
            sinceRepeat += dt;
            step = heldFor >= repeatAfter && sinceRepeat >= repeatEvery;
            if (step) sinceRepeat = 0;
        }
        direction = d;
        if (!step) return;
        if (PadTargets.Next(Places, cursor, d, Focus) is { } next) SetFocus(next);
        else if (MathF.Abs(d.Y) >= MathF.Abs(d.X))
        {
            // Nothing further that way on the screen: a list under the focus scrolls on, as a wheel would turn it,
            // and the focus follows once the next rows are in view.
            Send(PointerAction.Scroll, cursor, -MathF.Sign(d.Y) * ScrollNotches);
            afterScroll = d;
            afterScrollFrames = 2;
        }
    }

    /// <summary>Once a list scrolled, the focus moves on the way it was sent.</summary>
    void FollowScroll()
    {
        if (afterScroll == Vector2.Zero || --afterScrollFrames > 0) return;
        if (PadTargets.Next(Places, cursor, afterScroll, Focus) is { } next) SetFocus(next);
        afterScroll = Vector2.Zero;
    }

    void SetFocus(PadTarget? place)
    {
        if (place is not { Target: not null } p)
        {
            focus = null;
            return;
        }
        focus = p.Target;
        cursor = p.Centre;
        // A held car follows the focus, so the places it would land on light up as on a drag.
        if (held != null) Send(PointerAction.Move, cursor);
    }

    // ---- buttons ----------------------------------------------------------------------------

    void Buttons(IGamePads pads)
    {
        if (pending != Pending.None) return;
        if (pads.WasPressed(PadButton.A)) PressA();
        else if (pads.WasPressed(PadButton.B)) PressB();
        if (held != null) return;

        var game = Game;
        var top = layers?.Top;
        bool open = top != null;
        // The settings menu is used only if the screen has one.
        // Start folds the menu out, or in when it is the top layer; over a popup it waits, as the menu hides there.
        if (pads.WasPressed(PadButton.Start) && FoldoutMenu.Instance is { } menu && (top == null || top == menu.Layer)) menu.PressedShowFoldout();
        if (open || game == null || game.UIIsOpen) return;
        if (pads.WasPressed(PadButton.X)) game.buyButton?.Press();
        if (pads.WasPressed(PadButton.Y) && game.hypermodeButton is { GameObject.ActiveInHierarchy: true } hyper) hyper.Press();
        if (pads.WasPressed(PadButton.LeftShoulder)) SwitchMap(-1);
        if (pads.WasPressed(PadButton.RightShoulder)) SwitchMap(+1);
    }

    void PressA()
    {
        if (held != null)
        {
            pending = Pending.Drop;
            return;
        }
        if (Focus == null) return;
        Send(PointerAction.Move, cursor);
        Send(PointerAction.Down, cursor);
        pending = Pending.Press;
    }

    void PressB()
    {
        if (held != null)
        {
            // Back over the spot it came from and let go there: the car goes home.
            cursor = pickedAt;
            Send(PointerAction.Move, cursor);
            pending = Pending.PutBack;
            return;
        }
        layers?.DismissTop();
    }

    void SwitchMap(int step)
    {
        if (MapManager is not { } manager || manager.UnlockedCount < 2) return;
        int count = manager.levelSettings.Count;
        for (int i = 1; i < count; i++)
        {
            int index = ((manager.currentLevel + step * i) % count + count) % count;
            if (manager.levelSettings[index].unlocked)
            {
                manager.LevelButtonPressed(index);
                return;
            }
        }
    }

    enum PointerAction { Move, Down, Up, Scroll }

    void Send(PointerAction action, Vector2 at, float notches = 0)
    {
        lastSent = at;
        framesSinceMove = 0;
        switch (action)
        {
            case PointerAction.Move: World.Pointer.QueueMove(at); break;
            case PointerAction.Down: World.Pointer.QueueDown(at); break;
            case PointerAction.Up: World.Pointer.QueueUp(at); break;
            case PointerAction.Scroll: World.Pointer.QueueScroll(at, notches); break;
        }
    }

    // ---- the focus frame --------------------------------------------------------------------

    void ShowFrame()
    {
        if (frame == null) return;
        if ((Focus is { } f ? PadTargets.Describe(World, f, held) : null) is not { } place)
        {
            frame.SetActive(false);
            return;
        }
        frame.SetActive(true);
        var rect = frame.GetComponent<RectTransform>()!;
        var size = place.Size + new Vector2(24, 24);
        rect.AnchoredPosition = place.Centre;
        rect.SizeDelta = size;
    }
}

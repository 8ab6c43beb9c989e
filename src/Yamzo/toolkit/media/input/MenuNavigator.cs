// Keyboard and remote-control navigation of menus, run inside every pointer refresh. The
// arrow axes move the selection of the active menu (the enabled one of highest priority) to
// the button best placed in the pressed direction, with key repeat; the submit button (or a
// button's own) presses and releases the pointer on the selected button, so it hears the same
// messages as under a finger. Nothing moves while a finger holds a press. The any-key state is
// "a key went down in this frame" on a television, "a key is held" elsewhere.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Utilities.SystemInfo;

namespace Tiko.ToolKit.LegacyInput;

public sealed partial class MenuNavigator
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";
    /// <summary>
    /// These four can stand in a button name in place of an engine button; NameDown and NameUp
    /// derive their press and release from the axis signs.
    /// </summary>
    public const string HorizontalLeft = "Horizontal:Left";
    public const string HorizontalRight = "Horizontal:Right";
    public const string VerticalUp = "Vertical:Up";
    public const string VerticalDown = "Vertical:Down";
    public const float MinNavigationDelay = 0.05f;

    /// <summary>
    /// Axis signs (−1, 0 or 1) of this refresh and the one before; a press or release is a
    /// difference between the two.
    /// </summary>
    private int moveX, moveY, previousMoveX, previousMoveY;
    private bool previousAnyKey;
    /// <summary>
    /// The wait before a held arrow moves again, in seconds. Negative infinity lets the very first
    /// press pass the minimum delay.
    /// </summary>
    private float keyRepeatPeriod = 0.35f, lastNavigationTime = float.NegativeInfinity;
    private InputMTMenu? lastMenu;
    private readonly List<InputMTMenu> menus = new();
    private readonly ButtonSearcher buttonSearcher = new();
    private readonly Action<InputMTButton> collectButton;

    // The pass over the active menu's buttons: its menu and the total box of its buttons.
    private InputMTMenu? processedMenu;
    private Bounds total;
    /// <summary>
    /// While this is false, total holds no usable box, because no selectable button has shown a
    /// renderer yet.
    /// </summary>
    private bool totalInitialized;

    public MenuNavigator() => collectButton = CollectButton;

    /// <summary>Press or release of the pointer on a button: object, its screen box, pressed, released.</summary>
    public event Action<SceneObject?, Bounds, bool, bool>? OnInteraction;

    /// <summary>The selection moved away from an object, in the direction (x, y), each −1, 0 or 1.</summary>
    public event Action<SceneObject?, int, int>? OnNavigation;

    public static bool AnyKey => SystemUtilitiesProxy.IsTV ? Input.AnyKeyDown : Input.AnyKey;

    /// <summary>
    /// On a television only a full deflection counts; elsewhere 0.1 is enough, so −0.4 gives −1
    /// there but 0 on a television.
    /// </summary>
    public static float AxisSignThreshold => SystemUtilitiesProxy.IsTV ? 1f : 0.1f;

    public static int GetAxisSign(string axis, bool raw)
    {
        float value = raw ? Input.GetAxisRaw(axis) : Input.GetAxis(axis);
        if (MathF.Abs(value) < AxisSignThreshold) return 0;
        return value < 0f ? -1 : 1;
    }

    public void AddMenu(InputMTMenu menu)
    {
        if (!menus.Contains(menu)) menus.Add(menu);
    }

    public void RemoveMenu(InputMTMenu menu) => menus.Remove(menu);

    /// <summary>The alive menu of highest priority; destroyed menus are dropped on the way.</summary>
    public InputMTMenu? FindMenu()
    {
        // Insertion sort by ascending priority, repeated on each call so that a changed Priority
        // takes effect. Equal priorities keep their order in the list, so the later of them wins
        // the scan from the end.
        for (int i = 1; i < menus.Count; i++)
        {
            var m = menus[i];
            int j = i - 1;
            for (; j >= 0 && menus[j].Priority > m.Priority; j--) menus[j + 1] = menus[j];
            menus[j + 1] = m;
        }
        for (int i = menus.Count - 1; i >= 0; i--)
        {
            if (menus[i].IsAlive()) return menus[i];
            menus.RemoveAt(i);
        }
        return null;
    }

    /// <summary>
    /// Called when the pointer component starts, so that a key already held then does not count as
    /// a change in the next refresh.
    /// </summary>
    internal void TakeAnyKeyState() => previousAnyKey = AnyKey;

    /// <summary>
    /// The event subscriptions stay, because the pointer layer subscribes only once and does not
    /// repeat it after a reset.
    /// </summary>
    internal void Clear()
    {
        moveX = moveY = previousMoveX = previousMoveY = 0;
        previousAnyKey = false;
        keyRepeatPeriod = 0.35f;
        lastNavigationTime = float.NegativeInfinity;
        lastMenu = null;
        menus.Clear();
    }

    public void RefreshMenu(InputMTMenu? menu, SceneObject? dragObject)
    {
        // The axes and the any-key state are sampled even without a menu; otherwise a later menu
        // would compare against stale values and see false edges.
        previousMoveX = moveX;
        previousMoveY = moveY;
        moveX = GetAxisSign(HorizontalAxis, true);
        moveY = GetAxisSign(VerticalAxis, true);
        bool pressX = moveX != previousMoveX && moveX != 0;
        bool pressY = moveY != previousMoveY && moveY != 0;
        bool anyKey = AnyKey;
        bool anyKeyChanged = anyKey != previousAnyKey;
        previousAnyKey = anyKey;
        // The last menu is recorded before the check for a live one, so a menu that goes away and
        // comes back is activated again.
        bool menuChanged = !ReferenceEquals(menu, lastMenu);
        lastMenu = menu;
        if (!menu.IsAlive()) return;
        // Activation may replace the selection, so it has to come before any move that starts from
        // it.
        if (menuChanged) menu!.OnActivation();
        Repeat(menu!, ref pressX, ref pressY);
        // The walk over all buttons and their renderers is skipped unless the any-key state
        // changed or a move is due.
        if (!anyKeyChanged && !pressX && !pressY) return;

        processedMenu = menu;
        total = default;
        totalInitialized = false;
        // This pass must precede the navigation: it refreshes the boxes the search measures, and
        // it checks the buttons that cannot be selected.
        menu!.Process(collectButton);
        processedMenu = null;
        if ((pressX || pressY) && totalInitialized && !dragObject.IsAlive()) NavigateMenu(menu, total, pressX, pressY);
        // Checked after the move, so a submit in the same refresh acts on the new selection.
        if (menu.Selected.IsAlive()) CheckButton(menu, menu.Selected!.GetComponent<InputMTButton>(), menu.ButtonName);
    }

    private void CollectButton(InputMTButton button)
    {
        // A button that cannot be selected stays out of the total box and answers only to its own
        // name, since no menu name is passed for it.
        if (button.Selectable) button.UpdateBounds(ref total, ref totalInitialized);
        else CheckButton(processedMenu!, button, null);
    }

    /// <summary>
    /// Turns fresh presses and held arrows into moves. With a delay of 0.35 and a time of 0.15, a
    /// press at 10.0 moves at once, then after 10.35, then after 10.50. Once both axes are back at
    /// zero, the longer first wait applies again.
    /// </summary>
    private void Repeat(InputMTMenu menu, ref bool pressX, ref bool pressY)
    {
        float t = Time.RealtimeSinceStartup;
        if (pressX || pressY)
        {
            // A press within 0.05 s of the last move is dropped, which absorbs a bouncing axis.
            if (t > lastNavigationTime + MinNavigationDelay) lastNavigationTime = t;
            else pressX = pressY = false;
        }
        if (moveX != 0 || moveY != 0)
        {
            // A RepeatTime of zero or less turns repeating off. A press accepted just above cannot
            // also repeat here, as it has set the last time to now.
            if (menu.RepeatTime > 0f && t > lastNavigationTime + keyRepeatPeriod)
            {
                keyRepeatPeriod = MathF.Max(menu.RepeatTime, MinNavigationDelay);
                lastNavigationTime = t;
                pressX = moveX != 0;
                pressY = moveY != 0;
            }
        }
        else keyRepeatPeriod = MathF.Max(MathF.Max(menu.RepeatDelay, menu.RepeatTime), MinNavigationDelay);
    }

    private void NavigateMenu(InputMTMenu menu, Bounds totalBounds, bool pressX, bool pressY)
    {
        var target = MoveSelection(menu, totalBounds, pressX, pressY);
        // Read after MoveSelection, which may itself have set the selection to the first item.
        var previous = menu.Selected;
        int dx = pressX ? (moveX < 0 ? -1 : 1) : 0;
        int dy = pressY ? (moveY < 0 ? -1 : 1) : 0;
        // Raised even when no target was found. A handler may choose another selection, and the
        // next line then leaves that choice in place.
        OnNavigation?.Invoke(previous, dx, dy);
        if (target.IsAlive() && ReferenceEquals(menu.Selected, previous)) menu.Selected = target;
        if (!menu.EmulateMouse || !menu.Selected.IsAlive()) return;
        var selected = menu.Selected!;
        var button = selected.GetComponent<InputMTButton>();
        var box = button.IsAlive() ? button!.bounds : InputMTButton.CalcBounds(selected);
        bool click = button.IsAlive() && button!.ReactToSelection;
        // With ReactToSelection the press and the release go out in one call; otherwise both flags
        // are false and only the object and its box are reported.
        OnInteraction?.Invoke(selected, box, click, click);
    }

    private SceneObject? MoveSelection(InputMTMenu menu, Bounds totalBounds, bool pressX, bool pressY)
    {
        if (menu.FistItem.IsAlive() && !menu.Selected.IsAlive())
        {
            // With nothing selected, the first arrow press lands on the first item; with
            // FirstImplicit that item counts as already selected, and the press moves on from it.
            if (!menu.FirstImplicit) return menu.FistItem;
            menu.Selected = menu.FistItem;
        }
        var selected = menu.Selected.IsAlive() ? menu.Selected : null;
        var selectedButton = selected?.GetComponent<InputMTButton>();
        if (!selectedButton.IsAlive()) selectedButton = null;
        // Without a selection the search starts at the centre of all the buttons.
        Bounds active = selectedButton is not null ? selectedButton.bounds
            : selected is not null ? InputMTButton.CalcBounds(selected)
            : new Bounds(totalBounds.Center, Vector3.Zero);
        if (selectedButton is not null)
        {
            // The horizontal transition wins when both axes are pressed. A live, active target is
            // taken without the search's angle and connection tests; otherwise the search decides.
            SceneObject? fixedTarget = null;
            if (pressX && moveX < 0) fixedTarget = selectedButton.TransitionLeft;
            else if (pressX && moveX != 0) fixedTarget = selectedButton.TransitionRight;
            else if (pressY && moveY < 0) fixedTarget = selectedButton.TransitionDown;
            else if (pressY && moveY != 0) fixedTarget = selectedButton.TransitionUp;
            if (fixedTarget.IsAlive() && fixedTarget!.ActiveInHierarchy) return fixedTarget;
        }
        // The direction comes from both held axes, while the press flags only choose which
        // connection lists count: up pressed while right is held searches diagonally through the
        // vertical lists.
        return buttonSearcher.Search(menu, selected, selectedButton, active, totalBounds, moveX, moveY, pressX, pressY);
    }

    private void CheckButton(InputMTMenu menu, InputMTButton? button, string? name)
    {
        if (!button.IsAlive() || !menu.EmulateMouse) return;
        // ReactToDefault governs only the name passed in; the button's own name works regardless.
        string? menuName = button!.ReactToDefault ? name : null;
        if (NameDown(menuName) || NameDown(button.ButtonName)) OnInteraction?.Invoke(button.SceneObject, button.bounds, true, false);
        if (NameUp(menuName) || NameUp(button.ButtonName)) OnInteraction?.Invoke(button.SceneObject, button.bounds, false, true);
    }

    /// <summary>
    /// Swinging from left straight to right in one refresh gives a release of the left name and a
    /// press of the right one, because zero counts as the other side in both tests.
    /// </summary>
    private bool NameDown(string? name) => name switch
    {
        null or "" => false,
        HorizontalLeft => moveX < 0 && previousMoveX >= 0,
        HorizontalRight => moveX > 0 && previousMoveX <= 0,
        VerticalUp => moveY > 0 && previousMoveY <= 0,
        VerticalDown => moveY < 0 && previousMoveY >= 0,
        _ => Input.GetButtonDown(name),
    };

    private bool NameUp(string? name) => name switch
    {
        null or "" => false,
        HorizontalLeft => previousMoveX < 0 && moveX >= 0,
        HorizontalRight => previousMoveX > 0 && moveX <= 0,
        VerticalUp => previousMoveY > 0 && moveY <= 0,
        VerticalDown => previousMoveY < 0 && moveY >= 0,
        _ => Input.GetButtonUp(name),
    };
}

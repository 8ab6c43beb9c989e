// The pointer messages of one refresh, in order: exit from the old object and enter to the
// new one (with the two highlight-change events on the message bus), over every refresh to
// the object under the pointer (also after the finger lifted), down to it when a press began
// (it becomes the drag object), drag to the drag object while the press lasts (the press
// frame included), and at the release up-as-button (a tap: released over the pressed object,
// and no finger switch in this refresh) and up. Destroyed objects are dropped, not told.
// The menu navigation moves and presses this pointer through two handlers.
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.LegacyInput.Internal;

namespace Tiko.ToolKit.LegacyInput;

public sealed partial class InputMT
{
    public static void RefreshMouseEvents(SceneObject? hitObject)
    {
        if (!hitObject.IsAlive()) hitObject = null;
        var previous = previousHitObject.IsAlive() ? previousHitObject : null;
        if (!ReferenceEquals(hitObject, previous))
        {
            MessageUtility.Send(previous, MouseExitName);
            MessageUtility.Send(hitObject, MouseEnterName);
            MessageUtility.Broadcast(HighlightChangeNameOld, previous, hitObject);
            MessageUtility.Broadcast(HighlightChangeName, previous, hitObject);
        }
        previousHitObject = hitObject;

        if (hitObject is not null)
        {
            MessageUtility.Send(hitObject, MouseOverName);
            if (GetMouseButtonDown(false))
            {
                dragObject = hitObject;
                MessageUtility.Send(hitObject, MouseDownName);
            }
        }

        if (!dragObject.IsAlive()) dragObject = null;
        if (dragObject is null) return;
        if (!GetMouseButtonUp(false) && GetMouseButton(false))
        {
            MessageUtility.Send(dragObject, MouseDragName);
            return;
        }
        var released = dragObject;
        if (ReferenceEquals(released, hitObject) && !resetTracking) MessageUtility.Send(released, MouseUpAsButtonName);
        MessageUtility.Send(released, MouseUpName);
        dragObject = null;
    }

    private static void OnMenuInteraction(SceneObject? button, Bounds bounds, bool isPressed, bool isReleased)
    {
        mouseActivityDetected = false;
        currentMousePosition = new System.Numerics.Vector3(bounds.Center.X, bounds.Center.Y, 0f);
        var left = mouseButtonStates[0];
        if (isPressed && isReleased)
        {
            left.IsHeld = left.IsDown = left.IsUp = true;
        }
        else if (isPressed) left.Press();
        else if (isReleased) left.Unpress();
    }

    private static void OnMenuNavigation(SceneObject? button, int xDirection, int yDirection)
    {
        if (xDirection < 0) MessageUtility.Send(button, MouseNavigateLeftName);
        else if (xDirection > 0) MessageUtility.Send(button, MouseNavigateRightName);
        if (yDirection < 0) MessageUtility.Send(button, MouseNavigateDownName);
        else if (yDirection > 0) MessageUtility.Send(button, MouseNavigateUpName);
    }
}

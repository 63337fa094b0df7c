namespace Tintaro.Game.Colouring.Screens;

/// <summary>
/// Stand-in for the painting controller's after-fill step until the controller itself arrives: only the signal its
/// handlers wait for. The controller's own <c>PaintOnce</c> takes precedence over this the moment it exists; delete
/// this file then.
/// </summary>
public static class PendingPaintControllerSteps
{
    public static void PaintOnce(this PaintController controller) => NumberEvent.StartCheck.Invoke();
}

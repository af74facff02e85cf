using Kalvex.Platform.Input;
using Kalvex.Platform.Physics;

namespace Kalvex.Game.Level.Hero;

// Picking up and letting go of a grabbable object in reach.
public sealed partial class Player
{
    /// <summary>The down-arrow key picks up what is in reach, or lets go of what is held.</summary>
    private void HandleGrab()
    {
        if (!Engine!.Input.GetKeyDown(KeyCode.DownArrow)) return;
        // What he carries as his child may have been taken from him since (a respawn sends a decoy
        // home): then his hands are free, and this press picks up instead of letting go of nothing.
        if (!freeToGrab && _heldAsChild != null && _heldAsChild.Parent != SceneObject)
        {
            freeToGrab = true;
            _heldAsChild = null;
        }
        if (grabedObject == null)
        {
            freeToGrab = true;
            return;
        }
        var grabable = grabedObject.GetComponent<IGrabable>();
        if (grabable == null) return;
        if (freeToGrab)
        {
            if (grabable.Grab(SceneObject))
            {
                freeToGrab = false;
                _heldAsChild = grabedObject.Parent == SceneObject ? grabedObject : null;
            }
        }
        else if (grabable.Release(SceneObject))
        {
            freeToGrab = true;
            _heldAsChild = null;
        }
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.GetComponent<IGrabable>() != null) grabedObject = other.SceneObject;
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        if (other.GetComponent<IGrabable>() != null) grabedObject = null;
    }
}

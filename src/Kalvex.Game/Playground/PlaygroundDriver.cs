using System.Numerics;
using Kalvex.Game.Level;
using Kalvex.Game.Movement;
using Kalvex.Platform;
using Kalvex.Platform.Input;

namespace Kalvex.Game.Playground;

/// <summary>
/// Lets a person try the character controller in the playground: the arrows walk, X jumps and
/// holding X keeps the jump going a little longer.
/// </summary>
public sealed class PlaygroundDriver : Component
{
    public float Speed = 7;
    public float JumpHoldSeconds = .18f;

    private CharacterController2D? _controller;
    private float _jumpHeldFor = float.MaxValue;

    protected override void OnStart()
    {
        _controller = GetComponent<CharacterController2D>();
        if (_controller == null) Engine!.Log.Warning("please add a CharacterController2D next to the PlaygroundDriver");
    }

    protected override void OnUpdate()
    {
        if (_controller == null || LevelManager.Instance is { IsPausing: true }) return;
        var input = Engine!.Input;
        var direction = (input.GetKey(KeyCode.RightArrow) ? 1 : 0) - (input.GetKey(KeyCode.LeftArrow) ? 1 : 0);
        _controller.SetHorizontalForce(direction * Speed);
        if (direction != 0) Transform.LocalEulerAngles = new Vector3(0, direction > 0 ? 0 : 180, 0);

        if (input.GetKeyDown(KeyCode.X) && _controller.CanJump)
        {
            _controller.Jump();
            _jumpHeldFor = 0;
        }
        else if (input.GetKey(KeyCode.X) && _jumpHeldFor < JumpHoldSeconds)
        {
            _jumpHeldFor += Engine.Time.DeltaTime;
            _controller.Jump(_controller.Parameters.JumpMagnitude);
        }
        else
        {
            _jumpHeldFor = float.MaxValue;
        }
    }
}

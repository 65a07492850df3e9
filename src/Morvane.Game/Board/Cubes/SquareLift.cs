using Morvane.Engine;
using Morvane.Game.Controls;
using Morvane.Game.Shell;
using Morvane.Rules.Levels;

namespace Morvane.Game.Board;

/// <summary>A square that carries its tower up and down between its lowest and highest floor.</summary>
public class SquareLift : Square
{
    public const float TIME_TO_FLOOR = 0.2f;

    public int upFloor;
    public int middleFloor;
    public int downFloor;
    public SceneObject? upGlow;
    public SceneObject? downGlow;
    public SceneObject? enableGlow;

    /// <summary>Raised when a ride ends: the lift, Up or Down, and the floor reached.</summary>
    public static event Action<Square, SwipeDirection, int> OnGoToFloorComplete = delegate { };

    public static void ResetStatics() => OnGoToFloorComplete = delegate { };

    public SquareLift() { subtype = CubeTileSubtype.LIFT; }
    protected override bool InitAtStart => true;

    protected override void FindChildren()
    {
        upGlow = Required.Child(sceneObject, CubeNames.UP_GLOW);
        downGlow = Required.Child(sceneObject, CubeNames.DOWN_GLOW);
        enableGlow = Required.Child(sceneObject, CubeNames.ENABLE_GLOW);
    }

    /// <summary>Without a range from the level data, a lift reaches one floor either side of its own.</summary>
    public override void Init()
    {
        base.Init();
        if (upFloor == downFloor) ResetRange(floor);
        IluminateCurrentFloor();
    }

    /// <summary>
    /// The lift's floors as it is built on _floor: the level data's range, or one floor either side. Set with the
    /// cube, not at its start a frame later: the board is set up and its first position checked before then.
    /// </summary>
    public void SetRange(int _floor, LiftRange? _range)
    {
        if (_range == null || _range.up == _range.down)
        {
            ResetRange(_floor);
            return;
        }
        upFloor = _range.up;
        middleFloor = _range.middle;
        downFloor = _range.down;
    }

    public void ResetRange(int _middle)
    {
        upFloor = _middle + 1;
        middleFloor = _middle;
        downFloor = _middle - 1;
    }

    public bool CheckGoToFloor(int _floor)
    {
        if (animating || BoardManager.pendingAnimations > 0) return false;
        if (_floor == floor || _floor < downFloor || _floor > upFloor) return false;
        var top = myTopOfTheTower;
        return top != null && top.IsYellowPlayer();
    }

    public void GoToFloor(int _floor)
    {
        if (!CheckGoToFloor(_floor))
        {
            if (!Tweens.IsTweening(sceneObject))
            {
                SoundManager.Play("error");
                sceneObject.ShakePosition();
                foreach (var p in myTower) if (p != null) p.sceneObject.ShakePosition();
            }
            return;
        }
        SoundManager.Play("lift");
        animating = true;
        BoardManager.pendingAnimations++;
        float t = Math.Abs(floor - _floor) * TIME_TO_FLOOR;
        Tweens.Kill(sceneObject);
        sceneObject.TweenLocalMoveY(_floor, t).OnComplete(() => OnCompleteGoToFloor(_floor));
        foreach (var p in myTower.ToArray()) p?.GoToFloor(_floor, t);
    }

    public void UpFloor() => GoToFloor(floor + 1);
    public void DownFloor() => GoToFloor(floor - 1);

    public void OnCompleteGoToFloor(int _floor)
    {
        int old = floor;
        floor = _floor;
        IluminateCurrentFloor();
        animating = false;
        BoardManager.pendingAnimations--;
        OnGoToFloorComplete(this, _floor > old ? SwipeDirection.Up : SwipeDirection.Down, _floor);
    }

    /// <summary>The up glow shows at the highest floor, the down glow at the lowest.</summary>
    public void IluminateCurrentFloor()
    {
        if (upGlow != null)
        {
            if (floor == upFloor) upGlow.SetVisible(); else upGlow.SetInvisible();
        }
        if (downGlow != null)
        {
            if (floor == downFloor) downGlow.SetVisible(); else downGlow.SetInvisible();
        }
    }
}

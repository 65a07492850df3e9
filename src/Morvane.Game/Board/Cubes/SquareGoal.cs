using System.Numerics;
using Morvane.Engine;
using Morvane.Game.Shell;

namespace Morvane.Game.Board;

/// <summary>A coloured square that swallows player cubes of its own colour.</summary>
public class SquareGoal : Square
{
    public int capacity;
    public int numPiecesExit;
    public SceneObject? glow;
    public SceneObject? sparks;
    public ParticleEffect? psArrive;
    public ParticleEffect? psDisappear;

    public const float TIME_TO_SPIN = 2f;
    public const float SHRINK_DELAY = 1.4f;
    public const float TIME_TO_SHRINK = 1f;

    public SquareGoal() { subtype = CubeTileSubtype.GOAL; }

    protected override void FindChildren()
    {
        glow = Required.Child(sceneObject, CubeNames.GLOW);
        sparks = Required.Child(sceneObject, CubeNames.SPARKS);
        psArrive = Required.Component<ParticleEffect>(sceneObject, CubeNames.ON_ARRIVE);
        psDisappear = Required.Component<ParticleEffect>(sceneObject, CubeNames.ON_DISAPPEAR);
    }

    /// <summary>A piece of this goal's colour has arrived: spin it away, count it, maybe finish the level.</summary>
    public void ExitPiece(Piece _piece)
    {
        SoundManager.Play("goal");
        BoardManager.UnselectPiece(BoardManager.currPiece);
        psArrive?.Play();

        var so = _piece.sceneObject;
        var start = so.localRotation;
        Tweens.To(so, 0f, 1080f, TIME_TO_SPIN,
                _angle => so.localRotation = MathUtil.AngleAxis(_angle, Vector3.UnitY) * start)
            .SetEase(Ease.InCubic)
            .OnComplete(() => OnCompleteDisappear(_piece));
        so.TweenScale(Vector3.Zero, TIME_TO_SHRINK).SetDelay(SHRINK_DELAY).SetEase(Ease.InOutExpo);

        numPiecesExit++;
        BoardManager.numPiecesToExit--;

        if (numPiecesExit == capacity && BoardManager.numPiecesToExit == 0)
        {
            Level.MovesManager.AddMove(false);
            Level.LevelManager.OnCompleteLevel();
        }
        else Level.MovesManager.AddMove(true);
    }

    /// <summary>End of the exit spin: the piece leaves the goal's tower and the board accepts input again.</summary>
    public void OnCompleteDisappear(Piece _piece)
    {
        psDisappear?.Play();
        psArrive?.Stop();
        var tower = myTower;
        int i = tower.IndexOf(_piece);
        if (i >= 0) tower.RemoveAt(i);
        _piece.sceneObject.SetInvisible();
        _piece.animating = false;
        BoardManager.pendingAnimations--;
    }

    // The particles live in world space, so hiding by scale alone would leave them drifting: they stop too.
    public void TurnOn()
    {
        if (glow != null) Show(glow);
        if (sparks != null) Show(sparks);
    }

    public void TurnOff()
    {
        if (glow != null) Hide(glow);
        if (sparks != null) Hide(sparks);
    }

    private static void Show(SceneObject _so)
    {
        _so.SetVisible();
        var ps = _so.GetComponent<ParticleEffect>();
        if (ps != null && !ps.isPlaying) ps.Play();
    }

    private static void Hide(SceneObject _so)
    {
        _so.SetInvisible();
        _so.GetComponent<ParticleEffect>()?.Stop(true);
    }
}

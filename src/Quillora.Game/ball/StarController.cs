/*
 * Turns a ball's touch into a counted star and a flight to the counter. The trigger leads to the
 * set-up, which claims a slot number and starts the flight and growth tweens; the flight's end
 * lights that slot and destroys the star. The claimed number links both ends, so it must stay
 * unchanged during the flight.
 */
using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>A star on a block: collected once by the rolling ball, it flies to the next counter slot.</summary>
public class StarController : Component, ITriggerHandler
{
    public RectTransform? rect;
    public bool isCollided;
    public int positionToGo;

    // The flight and the growth, made with the star and held back, so a pick-up mid-roll makes no garbage.
    FloatTween? fly;
    Tween? grow;
    Vector3 flyFrom, flyTo;
    Action<float>? flyStep;
    Action? reached;

    protected override void Awake()
    {
        flyStep = k => MoveGuiElement1(Vector3.Lerp(flyFrom, flyTo, k));
        reached = On_Star_Reached_Target;
        fly = Tweens.Value(0f, 1f, 0f, flyStep);
        grow = transform.ScaleTo(1f, 0f);
        fly.Kill();
        grow.Kill();
    }

    protected override void Start() => rect = transform;

    public void OnTriggerEnter2D(TriggerArea other)
    {
        // A touch before the level is complete is ignored, so a star counts only on the ball's run
        // afterwards.
        if (other.gameObject.tag == "Ball" && GameDataManager.inst!.is_Game_Complete) Star_Move_Set_Up();
    }

    public void OnTriggerStay2D(TriggerArea other) { }
    public void OnTriggerExit2D(TriggerArea other) { }

    public void Star_Move_Set_Up()
    {
        // A second touch during the flight must not count the star again.
        if (isCollided) return;
        isCollided = true;
        var play = GamePlayScreenController.inst!;
        // Taken before the increment: with 1 star collected, this one gets index 1 and the count
        // becomes 2.
        positionToGo = play.collectedStar;
        play.collectedStar += 1;
        // With no slot position for this index, the star flies to where it already is, and still
        // ends normally.
        var target = positionToGo < play.starPos.Count ? play.starPos[positionToGo] : transform.position;
        Star_Movement(target, 0.5f);
        gameObject.GetComponent<Animator>()?.SetFloat("animSpeed", 3f);
        grow = transform.ScaleTo(new Vector3(1.8f, 1.8f, 1.8f), 0.5f, grow);
        AudioManager.inst?.Play("AddStarInGamePlay");
    }

    public void Star_Movement(Vector3 pos, float time)
    {
        // The step callback reads these two fields on each call, so they are set before the tween
        // starts.
        flyFrom = transform.position;
        flyTo = pos;
        fly = Tweens.Value(0f, 1f, time, flyStep!, fly);
        fly.SetTarget(gameObject).OnComplete(reached!);
    }

    public void MoveGuiElement1(Vector3 position) => transform.position = new Vector3(position.X, position.Y, 0f);

    public void On_Star_Reached_Target()
    {
        var content = GamePlayScreenController.inst?.starContent;
        if (content != null && positionToGo < content.childCount)
        {
            var slot = content.GetChild(positionToGo);
            if (slot.childCount > 0) slot.GetComponent<StarSlot>()?.Light();
        }
        SceneObject.Destroy(gameObject);
    }
}

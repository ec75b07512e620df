using System.Numerics;
using Quillora.Engine;

namespace Quillora;

/// <summary>A star on a block: collected once by the rolling ball, it flies to the next counter slot.</summary>
public class StarController : Component, ITriggerHandler
{
    public RectTransform? rect;
    public bool isCollided;
    public int positionToGo;

    protected override void Start() => rect = transform;

    public void OnTriggerEnter2D(TriggerArea other)
    {
        if (other.gameObject.tag == "Ball" && GameDataManager.inst!.is_Game_Complete) Star_Move_Set_Up();
    }

    public void OnTriggerStay2D(TriggerArea other) { }
    public void OnTriggerExit2D(TriggerArea other) { }

    public void Star_Move_Set_Up()
    {
        if (isCollided) return;
        isCollided = true;
        var play = GamePlayScreenController.inst!;
        positionToGo = play.collectedStar;
        play.collectedStar += 1;
        var target = positionToGo < play.starPos.Count ? play.starPos[positionToGo] : transform.position;
        Star_Movement(target, 0.5f);
        gameObject.GetComponent<Animator>()?.SetFloat("animSpeed", 3f);
        transform.ScaleTo(new Vector3(1.8f, 1.8f, 1.8f), 0.5f);
        AudioManager.inst?.Play("AddStarInGamePlay");
    }

    public void Star_Movement(Vector3 pos, float time)
    {
        var from = transform.position;
        Tweens.Value(0f, 1f, time, k => MoveGuiElement1(Vector3.Lerp(from, pos, k)))
            .SetTarget(gameObject)
            .OnComplete(On_Star_Reached_Target);
    }

    public void MoveGuiElement1(Vector3 position) => transform.position = new Vector3(position.X, position.Y, 0f);

    public void On_Star_Reached_Target()
    {
        var content = GamePlayScreenController.inst?.starContent;
        if (content != null && positionToGo < content.childCount)
        {
            var slot = content.GetChild(positionToGo);
            if (slot.childCount > 0)
            {
                var lit = slot.GetChild(0);
                lit.SetActive(true);
                var own = lit.transform.localScale;
                lit.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
                lit.transform.ScaleTo(own, 0.1f);
                Sparkle(slot);
            }
        }
        SceneObject.Destroy(gameObject);
    }

    /// <summary>A burst of light over the slot the star lands in, gone after 0.4 s.</summary>
    static void Sparkle(SceneObject slot)
    {
        var burst = new SceneObject("Sparkle", slot);
        var t = burst.transform;
        t.anchorMin = t.anchorMax = new Vector2(0.5f, 0.5f);
        t.sizeDelta = slot.transform.rect.size * 1.7f;
        var image = Ui.Image(burst, "Sprite/UI/Sparkle");
        t.ScaleFromTo(new Vector3(0.4f, 0.4f, 1f), new Vector3(1.3f, 1.3f, 1f), 0.4f).SetEase(Ease.OutQuad);
        t.RotateBy(-40f, 0.4f);
        Tweens.Value(1f, 0f, 0.4f, a => image.color = new Color(1f, 1f, 1f, a)).SetEase(Ease.InQuad).SetTarget(burst);
        SceneObject.Destroy(burst, 0.4f);
    }
}

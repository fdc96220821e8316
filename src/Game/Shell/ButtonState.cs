using Engine;
using Engine.UI;
using Tarnel;

namespace Game.Shell;

/// <summary>Switches a button's look between states: one object of a list shown, or one sprite of a list on the image.</summary>
public sealed class ButtonState : TarnelComponent
{
    public enum STATE_TYPE
    {
        ACTIVE = 0,
        TEXTURE = 1,
    }

    public STATE_TYPE type;
    public List<SceneObject> listObjects = new();
    public List<Sprite> listTextures = new();

    /// <summary>Shows state <paramref name="state"/>; a state outside the list is an index error.</summary>
    public void SetState(int state)
    {
        if (type == STATE_TYPE.TEXTURE)
        {
            var sprite = listTextures[state];
            var img = SceneObject.GetComponent<Image>();
            if (img != null) img.Sprite = sprite;
            return;
        }
        var shown = listObjects[state];
        foreach (var o in listObjects) o?.SetActive(false);
        shown?.SetActive(true);
    }
}

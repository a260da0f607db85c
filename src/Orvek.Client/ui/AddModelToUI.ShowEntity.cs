using Orvek.Engine.Animation;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;

public partial class AddModelToUI
{
    /// <summary>One studio: a root far from the world, the model root, and the camera's texture.</summary>
    internal sealed class ShowEntity
    {
        public int uid;
        public int AnimIndex = 1;
        public string[] AnimName = ["stand", "walk", "run"];
        public SceneObject Root = null!;
        public SceneObject? ModelObj;
        public Transform ModelRoot = null!;
        public RenderTexture renderTexture = null!;
        public Animator? ModelAnimator;

        /// <summary>Steps the shown model to the next action of the cycle.</summary>
        public void PlayAnim()
        {
            if (!EngineObject.IsAlive(ModelObj)) return;
            if (!EngineObject.IsAlive(ModelAnimator)) ModelAnimator = ModelObj!.GetComponentInChildren<Animator>();
            if (ModelAnimator is null) return;
            var i = AnimIndex < AnimName.Length ? AnimIndex : 0;
            AnimIndex = i + 1;
            ModelAnimator.CrossFade(AnimName[i], 0.2f, 0, 0f, 0f);
        }
    }
}

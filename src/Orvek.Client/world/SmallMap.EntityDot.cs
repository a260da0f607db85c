using Orvek.Engine.Core;

public partial class SmallMap
{
    /// <summary>One dot of the minimap and the entity it marks.</summary>
    internal sealed class EntityDot
    {
        public int type;

        /// <summary>The entity; none once it is gone or the dots were cleared.</summary>
        public SceneObject? target;

        /// <summary>The dot's copy of its template, a child of the rig; none when the template could not be copied.</summary>
        public SceneObject? dotObj;
    }
}

using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;

public partial class FPSWidget
{
    /// <summary>One measured value: a sum over a window of whole seconds, shown per second.</summary>
    public class PerformanceData
    {
        public string name;
        public float value;
        public float time;
        public float display;
        public int ticker;
        public Color displayColor;

        public PerformanceData(string name, Color displayColor, int ticker)
        {
            this.name = name;
            this.displayColor = displayColor;
            this.ticker = ticker;
        }

        /// <summary>Adds this frame's value; the frame's unscaled duration advances the window.</summary>
        public void Step(float v) => Step(v, Time.UnscaledDeltaTime);

        /// <summary>
        /// A frame that crosses the window's end counts in proportion on both sides. A frame longer
        /// than the rest of the window gives at most all of its value to the closing window and
        /// carries at most one window of time, so a long stall never shows a negative or NaN rate.
        /// </summary>
        internal void Step(float v, float dt)
        {
            float t = time + dt;
            if (t < ticker)
            {
                value += v;
                time = t;
                return;
            }
            float f = dt > 0 ? System.Math.Clamp((t - ticker) / dt, 0f, 1f) : 0f;
            display = (value + (1 - f) * v) / ticker;
            value = f * v;
            time = System.Math.Min(t - ticker, ticker);
        }
    }
}

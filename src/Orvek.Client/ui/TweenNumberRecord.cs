using System.Globalization;
using Orvek.Engine.Ui;

namespace Orvek.Client.Ui;

/// <summary>The text field a number jump writes; without one the jump runs and writes nothing.</summary>
internal sealed class TweenNumberRecord
{
    private readonly UiTextField? field;

    public TweenNumberRecord(UiTextField? field) => this.field = field;

    public void Show(float value)
    {
        if (field is null)
        {
            return;
        }

        // Adding 0 turns a floored -0 into 0, so the field never reads "-0".
        field.text = (MathF.Floor(value) + 0f).ToString(CultureInfo.InvariantCulture);
    }
}

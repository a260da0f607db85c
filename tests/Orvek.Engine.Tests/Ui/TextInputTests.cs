/*
 * Drives one text box through the stage's touch, character and key handlers, each step building on
 * the text and caret left by the one before, and checks the result in the box and in the drawn
 * commands.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using Orvek.Engine.Ui;

namespace Orvek.Engine.Tests.Ui;

public sealed class TextInputTests : UiTestBase
{
    [Fact]
    public void Touch_focuses_the_box_typing_edits_at_the_caret_and_touching_elsewhere_leaves_it()
    {
        var box = Add(Root, new UiTextInput { fontSize = 20 }, 0, 0, 300, 40);
        int changes = 0;
        box.onChanged.Add(() => changes++);

        Stage.inst.HandleTextInput('x'); // no focus yet: ignored
        Tap(10, 10);
        Assert.True(box.focused);
        foreach (var ch in "ac") Stage.inst.HandleTextInput(ch);
        Stage.inst.HandleKeyDown((int)KeyCode.LeftArrow);
        Stage.inst.HandleTextInput('b');
        Stage.inst.HandleKeyDown((int)KeyCode.End);
        Stage.inst.HandleTextInput(0x1F600); // outside the basic plane: one caret step, one backspace
        Stage.inst.HandleTextInput('\n');    // control characters are not typed
        // The caret counts UTF-16 units: three for abc and two for the last character make 5.
        Assert.Equal(("abc\U0001F600", 5), (box.text, box.caretPosition));
        Stage.inst.HandleKeyDown((int)KeyCode.Backspace);
        Stage.inst.HandleKeyDown((int)KeyCode.Home);
        Stage.inst.HandleKeyDown((int)KeyCode.Delete);
        // Six changes are four typed characters, one Backspace and one Delete; the ignored input
        // and the caret moves add none.
        Assert.Equal(("bc", 0, 6), (box.text, box.caretPosition, changes));

        // Single also proves that the caret is the only quad drawn; its height of 25 is 1.25 times
        // the font size.
        var caret = Build().Commands.ToArray().Single(c => c.Kind == DrawCommandKind.Quad);
        Assert.Equal((2f, 25f), (caret.Width, caret.Height));

        Tap(1000, 1000);
        Assert.False(box.focused);
        Stage.inst.HandleTextInput('z');
        Assert.Equal("bc", box.text);
        Assert.DoesNotContain(Build().Commands.ToArray(), c => c.Kind == DrawCommandKind.Quad);
    }
}

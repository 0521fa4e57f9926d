/*
 * Drives an input field with simulated clicks, key presses and typed characters, then checks its
 * text, caret, selection, focus and events. FieldFixture builds the field beside one other button
 * and gathers what the field reports in two lists, Ends and Changes. Tests feed input through
 * Type, Tap or the interface fixture's Click and compare the state reached with Expect or direct
 * asserts. The world's keyboard focus and the field's own isFocused are separate: the first says
 * where keys go, the second that an edit is running.
 */
using System.Numerics;
using Surf.Engine;
using Xunit;

namespace Surf.Engine.Tests;

public class InputFieldTests
{
    sealed class FieldFixture
    {
        public readonly InterfaceFixture F = new();
        public readonly InputField Field;
        public readonly List<string> Ends = new();
        public readonly List<string> Changes = new();

        public FieldFixture(string initial, int limit = 0)
        {
            var go = F.Box("nameinput", F.Canvas.transform, 400, 300, 300, 60);
            var label = GameObject.Create("Text", go.transform);
            UIRect.Add(label, Vector2.Zero).Stretch();
            Field = go.AddComponent<InputField>();
            Field.textComponent = UIText.Add(label, "", 28, Color.Black);
            Field.characterLimit = limit;
            // The limit is already set here, since assigning text cuts it to length. The listeners
            // come afterwards, so the initial text cannot show up in Changes, whose exact content
            // is compared.
            Field.text = initial;
            Field.onEndEdit.AddListener(Ends.Add);
            Field.onValueChanged.AddListener(Changes.Add);
            // Gives a press somewhere to land outside the field; its own click does nothing.
            F.NewButton("elsewhere", F.Canvas.transform, 900, 600, () => { });
        }

        /// <summary>
        /// All characters are queued before a single frame runs, so a whole string arrives in one
        /// frame.
        /// </summary>
        public void Type(string chars) { foreach (var c in chars) F.World.Input.TypeChar(c); F.Frame(); }

        /// <summary>
        /// Held keys go down first and come up last, so a modifier spans the whole press. The frame
        /// between down and up lets the press be read, and the last frame lets the release through,
        /// so that tapping the same key again counts as a new press.
        /// </summary>
        public void Tap(Key key, params Key[] held)
        {
            foreach (var h in held) F.World.Input.KeyDown(h);
            F.World.Input.KeyDown(key);
            F.Frame();
            F.World.Input.KeyUp(key);
            foreach (var h in held) F.World.Input.KeyUp(h);
            F.Frame();
        }

        /// <summary>
        /// The label must show what the field holds. The selection lies between anchor and caret;
        /// equal values mean nothing is selected.
        /// </summary>
        public void Expect(string text, int caret, int anchor)
        {
            Assert.Equal(text, Field.text);
            Assert.Equal(text, Field.textComponent!.text);
            Assert.Equal((caret, anchor), (Field.caretPosition, Field.selectionAnchor));
        }
    }

    /// <summary>With the keyboard alone: Tab brings the focus to the field, Enter starts the edit, Enter ends it (the
    /// focus stays on the field, and that Enter does not start another edit); a second time round works the same.</summary>
    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_or_Space_on_the_focused_field_starts_an_edit_and_Enter_ends_it(Key start)
    {
        var s = new FieldFixture("surf");
        for (int round = 1; round <= 2; round++)
        {
            while (s.F.World.Focus.Current != s.Field) s.Tap(Key.Tab);
            // Having the keyboard focus is not yet editing.
            Assert.False(s.Field.isFocused);
            s.Tap(start);
            Assert.True(s.Field.isFocused, $"round {round}: {start} on the focused field did not start an edit");
            s.Type("kai" + round);
            s.Tap(Key.Enter);
            Assert.False(s.Field.isFocused);
            Assert.Equal("kai" + round, s.Field.text);
            // Ends grows over both rounds. In round 2 it holds "kai1" and "kai2", and skipping one
            // leaves "kai2", which also proves that each edit ended just once.
            Assert.Equal(new[] { "kai" + round }, s.Ends.Skip(round - 1));
            s.F.Frame();
            Assert.False(s.Field.isFocused, "the Enter that ended the edit started another");
            Assert.Same(s.Field, s.F.World.Focus.Current);
        }
    }

    [Fact]
    public void Typing_and_editing_keys_change_text_caret_and_selection()
    {
        var s = new FieldFixture("surf");
        s.F.Click(400, 300);
        Assert.True(s.Field.isFocused);
        s.Expect("surf", 4, 0);                   // focus selects everything
        s.Type("ab");  s.Expect("ab", 2, 2);      // typing replaces the selection
        s.Tap(Key.Left); s.Tap(Key.Left);         s.Expect("ab", 0, 0);
        s.Tap(Key.Left);                          s.Expect("ab", 0, 0);   // stops at the start
        // The caret stood at 0, so both characters go in before "ab" and the caret follows them to
        // 2.
        s.Type("钻石"); s.Expect("钻石ab", 2, 2);
        s.Tap(Key.Backspace);                     s.Expect("钻ab", 1, 1);
        s.Tap(Key.Delete);                        s.Expect("钻b", 1, 1);
        s.Tap(Key.End);                           s.Expect("钻b", 2, 2);
        // Shift leaves the anchor at 2 and moves only the caret.
        s.Tap(Key.Left, Key.LeftShift);           s.Expect("钻b", 1, 2);
        s.Tap(Key.Home, Key.LeftShift);           s.Expect("钻b", 0, 2);
        s.Tap(Key.Right);                         s.Expect("钻b", 2, 2);  // Right without Shift goes to the selection's end
        s.Tap(Key.A, Key.LeftControl);            s.Expect("钻b", 2, 0);
        s.Tap(Key.Delete);                        s.Expect("", 0, 0);
        s.Type("\b\u0001x");                      s.Expect("x", 1, 1);    // control characters are not text
        Assert.Empty(s.Ends);
        // One entry for each change of the text: typing "ab" over the selection gives "a", then
        // "ab". Caret moves and dropped control characters add none.
        Assert.Equal(["a", "ab", "钻ab", "钻石ab", "钻ab", "钻b", "", "x"], s.Changes);
    }

    [Fact]
    public void Character_limit_holds_for_typing_and_for_code()
    {
        var s = new FieldFixture("", limit: 3);
        s.F.Click(400, 300);
        s.Type("abcdef");
        Assert.Equal("abc", s.Field.text);
        s.Field.text = "123456";
        Assert.Equal("123", s.Field.text);
    }

    [Fact]
    public void Edit_ends_on_Enter_on_a_press_elsewhere_and_on_Escape_with_the_old_text()
    {
        var s = new FieldFixture("old");
        s.F.Click(400, 300);
        s.Type("one");
        s.Tap(Key.Enter);
        Assert.False(s.Field.isFocused);
        s.Type("ignored");                       // not focused: typing goes nowhere

        s.F.Click(400, 300);
        s.Type("two");
        s.F.Click(900, 600);                     // pressing another control ends the edit
        Assert.False(s.Field.isFocused);

        s.F.Click(400, 300);
        s.Type("three");
        s.Tap(Key.Escape);

        // Escape puts back the text from before the edit and still reports an end, with that
        // restored text; hence the second "two".
        Assert.Equal(["one", "two", "two"], s.Ends);
        Assert.Equal("two", s.Field.text);
        Assert.Null(s.F.World.Pointer.FocusedField);
    }
}

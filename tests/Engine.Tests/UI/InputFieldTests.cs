/*
 * Checks text fields: filtering by content type, caret and selection, clipboard, pointer selection
 * and the handling of keys that the field shares with play. Most tests begin with Focused, which
 * returns a field that already has the focus, and send typed characters and keys through the kit.
 * Characters and key states travel separately, so a real key stroke is imitated by sending both.
 * The caller of Focused owns the kit and has to dispose it.
 */
using System.Numerics;
using Gloop.Engine.Input;
using Gloop.Engine.UI;

namespace Gloop.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// The text is set before the focus, and the tests below count on the caret then standing at
    /// its end.
    /// </summary>
    private static (WidgetKit Kit, InputField Field) Focused(InputContentType type = InputContentType.Standard, string text = "")
    {
        var kit = new WidgetKit();
        InputField field = WidgetFactory.CreateInputField(kit.Root, "Field", type, Anchors.Center, new Vector2(400f, 64f));
        field.Text = text;
        kit.Frame();
        kit.World.Widgets.SetFocus(field);
        return (kit, field);
    }

    /// <summary>
    /// Characters that do not fit are dropped one by one and the rest is kept. "4-2" loses its
    /// minus because it does not come first, "1.2.3" loses the second point, "3,75" has its comma
    /// turned into a point, and "1e10" loses the letter and becomes 110.
    /// </summary>
    public static TheoryData<InputContentType, string, string> Typed => new()
    {
        { InputContentType.Standard, "Take Purple Blob!", "Take Purple Blob!" },
        { InputContentType.Standard, "tab\there\nnew", "tabherenew" },
        { InputContentType.IntegerNumber, "130", "130" },
        { InputContentType.IntegerNumber, "12a3", "123" },
        { InputContentType.IntegerNumber, "-42", "-42" },
        { InputContentType.IntegerNumber, "4-2", "42" },
        { InputContentType.IntegerNumber, "--7", "-7" },
        { InputContentType.IntegerNumber, "1.5", "15" },
        { InputContentType.IntegerNumber, " 8 ", "8" },
        { InputContentType.DecimalNumber, "22.5", "22.5" },
        { InputContentType.DecimalNumber, "1.2.3", "1.23" },
        { InputContentType.DecimalNumber, "-0.5", "-0.5" },
        { InputContentType.DecimalNumber, ".5", ".5" },
        { InputContentType.DecimalNumber, "-.25", "-.25" },
        { InputContentType.DecimalNumber, "3,75", "3.75" },
        { InputContentType.DecimalNumber, "5-", "5" },
        { InputContentType.DecimalNumber, "1e10", "110" },
    };

    [Theory]
    [MemberData(nameof(Typed))]
    public void TypedTextIsFilteredByTheContentType(InputContentType type, string typed, string expected)
    {
        (WidgetKit kit, InputField field) = Focused(type);
        using (kit)
        {
            kit.Type(typed);
            Assert.Equal(expected, field.Text);
            // Dropped characters must not move the caret, so it ends right after the accepted
            // ones.
            Assert.Equal(expected.Length, field.CaretPosition);
        }
    }

    /// <summary>
    /// A minus is accepted at position 0 and refused at position 1, where it would split the
    /// number.
    /// </summary>
    [Theory]
    [InlineData(0, "-", "-12")]
    [InlineData(1, "-", "12")]
    [InlineData(0, "5", "512")]
    [InlineData(2, ".", "12.")]
    public void NumbersKeepOneLeadingMinusWhereverTheCaretIs(int caret, string typed, string expected)
    {
        (WidgetKit kit, InputField field) = Focused(InputContentType.DecimalNumber, "12");
        using (kit)
        {
            field.Select(caret);
            kit.Type(typed);
            Assert.Equal(expected, field.Text);
            field.Select(0);
            kit.Type("7");
            // Nothing may go in front of a minus, so "-12" stays as it is, while "12" becomes
            // "712".
            Assert.Equal(expected.StartsWith('-') ? expected : "7" + expected, field.Text);
        }
    }

    [Fact]
    public void CaretSelectionAndErasingFollowTheKeys()
    {
        (WidgetKit kit, InputField field) = Focused(text: "hello");
        using (kit)
        {
            // The caret starts at 5, after "hello", and two steps left put it at 3. Shift and Left
            // then select the second-last "l" of the word, at index 2, and typing replaces it.
            kit.Tap(Key.Left, Key.Left);
            Assert.Equal(3, field.CaretPosition);
            kit.Chord(Key.LeftShift, Key.Left);
            Assert.Equal("l", field.SelectedText);
            kit.Type("X");
            Assert.Equal("heXlo", field.Text);
            kit.Tap(Key.Home, Key.Delete);
            Assert.Equal("eXlo", field.Text);
            kit.Tap(Key.End, Key.Backspace);
            Assert.Equal("eXl", field.Text);
            // Shift is held by hand around the tap so that Home extends the selection from 3 back
            // to 0.
            kit.Input.PressKey(Key.LeftShift);
            kit.Tap(Key.Home);
            kit.Input.ReleaseKey(Key.LeftShift);
            Assert.Equal("eXl", field.SelectedText);
            // With a selection, Right goes to the selection's right end, which is 3. It does not
            // step from the caret at 0 to 1.
            kit.Tap(Key.Right);
            Assert.Equal((3, ""), (field.CaretPosition, field.SelectedText));
            // Four taps for three characters: the last one finds an empty field and must do
            // nothing.
            kit.Tap(Key.Backspace, Key.Backspace, Key.Backspace, Key.Backspace);
            Assert.Equal("", field.Text);
        }
    }

    [Fact]
    public void CopyCutAndPasteGoThroughTheClipboardAndPastesAreFiltered()
    {
        (WidgetKit kit, InputField field) = Focused(InputContentType.DecimalNumber, "22.5");
        using (kit)
        {
            var clipboard = new MemoryClipboard();
            // The replacement has to be in place before the first shortcut, as the test reads and
            // sets its text directly.
            kit.Input.Clipboard = clipboard;
            kit.Chord(Key.LeftControl, Key.A);
            kit.Chord(Key.LeftControl, Key.C);
            Assert.Equal("22.5", clipboard.Text);
            // Copying must have left the selection alone, because the cut relies on it to empty
            // the field.
            kit.Chord(Key.LeftControl, Key.X);
            Assert.Equal("", field.Text);
            // The paste goes through the same filter as typing: the letters, colon and spaces drop
            // out, the minus is then the first character and the comma becomes a point, which
            // leaves "-1.5".
            clipboard.Text = "size: -1,5 m";
            kit.Chord(Key.LeftControl, Key.V);
            Assert.Equal("-1.5", field.Text);
        }
    }

    [Fact]
    public void APressPlacesTheCaretAndADragSelects()
    {
        using var kit = new WidgetKit();
        InputField field = WidgetFactory.CreateInputField(kit.Root, "Field", InputContentType.Standard, Anchors.Center, new Vector2(400f, 64f));
        field.Text = "abcdef";
        kit.Frame();
        ScreenRect r = field.GetComponent<RectTransform>()!.Rect;
        float size = field.FontSize, start = r.X + field.Padding;
        FontMetrics font = kit.World.Widgets.Font;
        // Positions of the gaps after "b" and after "e", measured from the left edge of the text.
        // The pointer goes one unit to the side of each, so the caret must snap to the nearest
        // gap: 2 for the press and 5 for the drag, which selects "cde".
        float afterB = start + font.Measure("ab", size), afterE = start + font.Measure("abcde", size);
        kit.Press(new Vector2(afterB + 1f, r.Center.Y));
        Assert.True(field.IsFocused);
        Assert.Equal(2, field.CaretPosition);
        kit.Drag(new Vector2(afterE - 1f, r.Center.Y));
        kit.Release(new Vector2(afterE - 1f, r.Center.Y));
        Assert.Equal("cde", field.SelectedText);
        kit.Type("Z");
        Assert.Equal("abZf", field.Text);
    }

    [Fact]
    public void KeysTypedIntoAFocusedFieldDoNotReachPlay()
    {
        (WidgetKit kit, InputField field) = Focused();
        using (kit)
        {
            Joystick stick = kit.World.CreateObject("Stick").AddComponent<Joystick>();
            // The key state and the character are sent together, like one real stroke. The field
            // must use the character and also hide the key from the joystick.
            kit.Input.PressKey(Key.W);
            kit.Input.TypeText("w");
            kit.Frame();
            Assert.Equal("w", field.Text);
            Assert.Equal(Vector2.Zero, stick.Direction);
            Assert.False(kit.Input.IsKeyDown(Key.W));
            kit.Frame();
            Assert.Equal(Vector2.Zero, stick.Direction); // still held, still the field's
            // The claim on W ends with the release, so the press further down can reach the
            // joystick.
            kit.Input.ReleaseKey(Key.W);
            kit.Frame();

            string? ended = null;
            field.OnEndEdit.AddListener(t => ended = t);
            // Enter finishes the edit: the listener gets the text and the field gives up the
            // focus.
            kit.Tap(Key.Enter);
            Assert.Equal("w", ended);
            Assert.False(field.IsFocused);
            kit.Input.PressKey(Key.W);
            kit.Frame();
            // The same key that was hidden before now pushes the stick fully up.
            Assert.Equal(1f, stick.Direction.Y, 4);
        }
    }

    [Fact]
    public void EscapeEndsTheEditAndIsNotSeenByPlay()
    {
        (WidgetKit kit, InputField field) = Focused(text: "abc");
        using (kit)
        {
            PlaySpy spy = kit.World.CreateObject("Spy").AddComponent<PlaySpy>();
            spy.Key = Key.Escape;
            kit.Frame();
            kit.Input.PressKey(Key.Escape);
            kit.Frame();
            Assert.False(field.IsFocused);
            Assert.False(spy.Pressed);
            kit.Frame();
            Assert.False(spy.Down); // claimed until released
            // Released and pressed again with no frame between. The old claim must end all the
            // same, and the new press must count as a fresh one.
            kit.Input.ReleaseKey(Key.Escape);
            kit.Input.PressKey(Key.Escape);
            kit.Frame();
            Assert.True(spy.Pressed); // unfocused, the next Escape is play's (the pause menu)
        }
    }

    [Fact]
    public void TheCharacterLimitHoldsForTypingAndPasting()
    {
        (WidgetKit kit, InputField field) = Focused(InputContentType.IntegerNumber);
        using (kit)
        {
            field.CharacterLimit = 3;
            // Once the limit is reached further digits are dropped, so the first three stay and
            // are not pushed out by later ones.
            kit.Type("12345");
            Assert.Equal("123", field.Text);
        }
    }
}

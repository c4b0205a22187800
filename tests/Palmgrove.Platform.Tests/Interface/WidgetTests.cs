/*
 * Exercises the slider, dropdown, input field, scroll view and toggle by pressing, dragging and
 * typing through InterfaceFixture, then checks their values, the events they raise and the
 * rectangles they move. Listeners append to lists, so a test sees each notification in order and
 * also notices a surplus one. Typed text and keys are queued on the fixture's input and take
 * effect when the device is stepped, so a step has to come between a key and the check on it.
 * Numbers in the tests follow from the element sizes given at the top of each one.
 */
using System.Numerics;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Platform.Tests.Interface;

public sealed class WidgetTests
{
    [Fact]
    public void SliderDragClampsAndNotifiesOncePerChangeOfItsValue()
    {
        using var ui = new InterfaceFixture();
        var go = ui.Element("Slider", 100, 100, 200, 20);
        go.AddComponent<Image>();
        var slider = go.AddComponent<Slider>();
        // The track runs from x = 100 to 300, so 200 units cover a range of 10 and the value is (x
        // − 100) / 20, rounded to a whole number.
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);

        ui.Press(new Vector2(100, 110));   // at the start: still 0, no event
        ui.MoveTo(new Vector2(141, 110));  // 2.05 → 2
        ui.MoveTo(new Vector2(143, 110));  // 2.15 → 2 again: nothing
        ui.MoveTo(new Vector2(200, 110));  // 5
        ui.MoveTo(new Vector2(900, 110));  // past the end: 10
        ui.MoveTo(new Vector2(950, 110));  // still 10: nothing
        ui.Release();

        Assert.Equal([2f, 5f, 10f], seen);
        Assert.Equal(10f, slider.value);

        // Moves the value off 10 silently. The next assignment of −4 is clamped to 0, and the list
        // gains that 0 but no 3.
        slider.SetValueWithoutNotify(3);
        slider.value = -4;
        Assert.Equal([2f, 5f, 10f, 0f], seen);
    }

    [Fact]
    public void SliderPlacesItsFillAndHandleAtTheValue()
    {
        using var ui = new InterfaceFixture();
        var go = ui.Element("Slider", 100, 100, 200, 20);
        var fill = (RectTransform)ui.Element("Fill", 100, 100, 0, 20, go.transform).transform;
        var slider = go.AddComponent<Slider>();
        slider.fillRect = fill;
        // With no size of its own the fill is as wide as the span between its anchors: 0.25 of the
        // 200 wide slider is 50.
        fill.sizeDelta = Vector2.Zero;

        slider.value = 0.25f;
        fill.anchoredPosition = Vector2.Zero;

        Assert.Equal(new Vector2(0.25f, 1), fill.anchorMax);
        Assert.Equal(50f, fill.rect.width, 3);
    }

    [Fact]
    public void DropdownOpensItsListAndTheTappedOptionBecomesTheValue()
    {
        using var ui = new InterfaceFixture();
        var go = ui.Element("Dropdown", 100, 500, 200, 40);
        go.AddComponent<Image>();
        var caption = ui.Element("Caption", 100, 500, 200, 40, go.transform).AddComponent<Text>();
        // The caption covers the whole control, so it is kept out of hit testing and the taps land
        // on the dropdown's own image.
        caption.raycastTarget = false;
        var dropdown = go.AddComponent<Dropdown>();
        dropdown.captionText = caption;
        dropdown.AddOptions(["English", "Español", "Deutsch"]);
        var seen = new List<int>();
        dropdown.onValueChanged.AddListener(seen.Add);
        // The first option becomes the caption as soon as options exist, without anything being
        // picked.
        Assert.Equal("English", caption.text);

        ui.Tap(new Vector2(200, 520));
        Assert.True(dropdown.IsExpanded);
        // The options hang below the control, one control height each: the third spans y 380..420.
        ui.Tap(new Vector2(200, 400));

        Assert.Equal(2, dropdown.value);
        Assert.Equal([2], seen);
        Assert.Equal("Deutsch", caption.text);
        Assert.False(dropdown.IsExpanded);

        // A tap beside an open list closes it and changes nothing.
        ui.Tap(new Vector2(200, 520));
        ui.Tap(new Vector2(900, 100));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], seen);
    }

    [Fact]
    public void InputFieldTakesTypingAtTheCaretUpToItsLimit()
    {
        using var ui = new InterfaceFixture();
        var go = ui.Element("Name", 100, 100, 300, 40);
        go.AddComponent<Image>();
        var field = go.AddComponent<InputField>();
        field.textComponent = ui.Element("Text", 100, 100, 300, 40, go.transform).AddComponent<Text>();
        field.textComponent.raycastTarget = false;
        field.characterLimit = 6;
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);

        // Typed before the field has focus, so it must be dropped and not kept for later.
        ui.Input.Type("ignored");
        ui.Device.Step();
        Assert.Equal(string.Empty, field.text);

        ui.Tap(new Vector2(150, 120));
        Assert.True(field.isFocused);
        ui.Input.Type("Ñu\tño\u0007");
        ui.Device.Step();
        Assert.Equal("Ñuño", field.text);

        // Moves the caret from the end to between ñ and o. Backspace then removes the ñ before it,
        // giving "Ñuo" with the caret after the u.
        ui.Input.KeyDown(KeyCode.LeftArrow);
        ui.Device.Step();
        ui.Input.KeyUp(KeyCode.LeftArrow).KeyDown(KeyCode.Backspace);
        ui.Device.Step();
        // Three characters are left and the limit is six, so only "ñan" goes in at the caret,
        // ahead of the o; "dú!" is refused.
        ui.Input.KeyUp(KeyCode.Backspace).Type("ñandú!");
        ui.Device.Step();

        Assert.Equal("Ñuñano", field.text);
        Assert.Equal("Ñuñano", field.textComponent.text);
        // One event per character that changes the text, even when several arrive in one step. The
        // dropped and refused characters and the caret move raise none.
        Assert.Equal(["Ñ", "Ñu", "Ñuñ", "Ñuño", "Ñuo", "Ñuño", "Ñuñao", "Ñuñano"], changes);
        Assert.Empty(ends);

        // Return ends the edit: the end event comes once with the final text, and the field gives
        // up its focus.
        ui.Input.KeyDown(KeyCode.Return);
        ui.Device.Step();
        Assert.Equal(["Ñuñano"], ends);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void AHeldBackspaceRepeatsAfterAPause()
    {
        using var ui = new InterfaceFixture();
        var go = ui.Element("Name", 100, 100, 300, 40);
        go.AddComponent<Image>();
        var field = go.AddComponent<InputField>();
        field.textComponent = ui.Element("Text", 100, 100, 300, 40, go.transform).AddComponent<Text>();
        ui.Tap(new Vector2(150, 120));
        ui.Input.Type("abcdefghij");
        ui.Device.Step();

        ui.Input.KeyDown(KeyCode.Backspace);
        // The step in which the key goes down deletes one character at once; the pause only holds
        // back the repeats.
        ui.Device.Step(0.1f);
        Assert.Equal("abcdefghi", field.text);
        ui.Device.Step(0.45f);
        Assert.Equal("abcdefghi", field.text); // still inside the pause
        // Now 0.55 s after the first deletion, the pause is over and one repeat has happened. From
        // here each 0.06 s step removes one more character.
        ui.Device.Step(0.1f);
        Assert.Equal("abcdefgh", field.text);
        ui.Device.Step(0.06f);
        ui.Device.Step(0.06f);
        Assert.Equal("abcdef", field.text);
        ui.Input.KeyUp(KeyCode.Backspace);
        // A full second would hold many repeats, so an unchanged text shows that releasing the key
        // stops them.
        ui.Device.Step(1f);
        Assert.Equal("abcdef", field.text);
    }

    [Fact]
    public void ScrollRectMovesItsContentWithTheDragAndStopsAtTheEndsWhenClamped()
    {
        using var ui = new InterfaceFixture();
        var view = ui.Element("View", 100, 100, 200, 200);
        view.AddComponent<Image>();
        view.AddComponent<RectMask2D>();
        // The content spans y −300 to 300 and the view 100 to 300, so their tops meet and 400
        // units hang out below. That is the normalized position 1.
        var content = (RectTransform)ui.Element("Content", 100, -300, 200, 600, view.transform).transform;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = ScrollMovementType.Clamped;
        scroll.inertia = false;
        ui.Device.Step();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        var start = content.anchoredPosition;

        ui.Press(new Vector2(200, 150));
        ui.MoveTo(new Vector2(200, 170));  // past the threshold: the drag starts here
        ui.MoveTo(new Vector2(230, 270));  // sideways movement is ignored on a vertical view
        // The content moves by 270 − 170 = 100, not 120: the move that starts the drag doesn't
        // shift it.
        Assert.Equal(start + new Vector2(0, 100), content.anchoredPosition);

        // Asks for far more than is left, so the content stops at 600 − 200 = 400, where its
        // bottom meets the view's and the normalized position is 0.
        ui.MoveTo(new Vector2(200, 900));
        ui.Release();
        Assert.Equal(start + new Vector2(0, 400), content.anchoredPosition);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void ElasticScrollRectSpringsBackAfterAPullPastTheEnd()
    {
        using var ui = new InterfaceFixture();
        var view = ui.Element("View", 100, 100, 200, 200);
        view.AddComponent<Image>();
        var content = (RectTransform)ui.Element("Content", 100, -300, 200, 600, view.transform).transform;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = content;
        // The movement type is left unset, so this test also relies on elastic being the default.
        scroll.horizontal = false;
        var start = content.anchoredPosition;

        ui.Press(new Vector2(200, 250));
        ui.MoveTo(new Vector2(200, 230));
        // The content already sits at its top end, so pulling down by 100 goes past it. A clamped
        // view would give 0 and a free one −100.
        ui.MoveTo(new Vector2(200, 130));
        var pulled = content.anchoredPosition.Y - start.Y;
        Assert.InRange(pulled, -99f, -1f);   // it gives, but less than the finger moved
        ui.Release();
        ui.Device.Steps(60);

        Assert.Equal(start.Y, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void ToggleFlipsOnClickAndSetIsOnWithoutNotifyStaysQuiet()
    {
        using var ui = new InterfaceFixture();
        var go = ui.Element("Toggle", 100, 100, 40, 40);
        go.AddComponent<Image>();
        var check = ui.Element("Check", 100, 100, 40, 40, go.transform).AddComponent<Image>();
        check.raycastTarget = false;
        var toggle = go.AddComponent<Toggle>();
        toggle.graphic = check;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);

        ui.Tap(new Vector2(120, 120));
        // The toggle starts out on, so the first tap turns it off and hides its check mark.
        Assert.False(toggle.isOn);
        Assert.False(check.enabled);
        toggle.SetIsOnWithoutNotify(true);
        ui.Tap(new Vector2(120, 120));

        // The second false proves two things: the silent call did turn the toggle back on, since
        // the tap turned it off again, and it raised no event, since no true stands between them.
        Assert.Equal([false, false], seen);
    }
}

using System;
using Engine;
using Util;

/// <summary>One team's button: shows the logo and runs its pick when clicked.</summary>
[Needs(typeof(Button))]
public class TeamPickerItem : Script
{
    public Image? image;

    Button? _button;

    protected override void Created() => _button = GetComponent<Button>();

    public void SetUp(Action onClick, Texture texture)
    {
        (_button ??= GetComponent<Button>())!.Clicked.AddListener(onClick);
        if (image != null) image.Sprite = texture.ToSprite();
    }
}

namespace Timberhaul.Game.UI;

/// <summary>
/// Names of the game's sprites (painted by <see cref="Icons.GameSpriteArt"/>). <c>Image.Sprite = IconNames.Coin</c>
/// draws the coin inside the image's rectangle (keeping its shape), tinted by the image colour (white keeps
/// the natural colours). The button and panel sprites stretch to any rectangle with their corners kept round.
/// </summary>
public static class IconNames
{
    public const string Coin = "coin";
    public const string Gem = "gem";
    public const string Cash = "cash";
    public const string Wood = "wood";
    public const string Star = "star";
    public const string StarEmpty = "star_empty";
    public const string Lock = "lock";

    /// <summary>The yellow button face (rounded, shaded bottom, glossy top); stretches to its rectangle.</summary>
    public const string Button = "button";
    public const string ButtonGreen = "button_green";
    public const string ButtonBlue = "button_blue";
    public const string ButtonGrey = "button_grey";

    /// <summary>A rounded white panel with a soft shadow; stretches to its rectangle, tinted by the image colour.</summary>
    public const string Panel = "panel";

    /// <summary>An arrow pointing right (turn the widget for other directions).</summary>
    public const string Arrow = "arrow";

    /// <summary>A pointing hand, finger up and to the left (the guide hand).</summary>
    public const string Hand = "hand";
    public const string JoystickBase = "joystick_base";
    public const string JoystickKnob = "joystick_knob";
    public const string Close = "close";
    public const string Plus = "plus";
    public const string Truck = "truck";
    public const string Saw = "saw";

    /// <summary>Damage.</summary>
    public const string Bolt = "bolt";

    /// <summary>Pickup range.</summary>
    public const string Magnet = "magnet";

    /// <summary>Load.</summary>
    public const string Box = "box";

    /// <summary>Attack range.</summary>
    public const string Range = "range";

    public const string Gear = "gear";
    public const string Check = "check";

    /// <summary>A small red notification dot.</summary>
    public const string RedDot = "red_dot";

    /// <summary>A play triangle on a screen: "watch an ad".</summary>
    public const string Video = "video";

    /// <summary>An ad coupon ticket.</summary>
    public const string Ticket = "ticket";
    public const string Gift = "gift";
    public const string Clock = "clock";

    /// <summary>The endless-load sign.</summary>
    public const string Infinity = "infinity";

    /// <summary>A shopping cart.</summary>
    public const string Shop = "shop";

    /// <summary>A plain white disc, for tinted dots and round backgrounds.</summary>
    public const string Circle = "circle";

    /// <summary>Every name above, in atlas order.</summary>
    public static IReadOnlyList<string> All { get; } = new[]
    {
        Coin, Gem, Cash, Wood, Star, StarEmpty, Lock, Button, ButtonGreen, ButtonBlue, ButtonGrey, Panel, Arrow, Hand,
        JoystickBase, JoystickKnob, Close, Plus, Truck, Saw, Bolt, Magnet, Box, Range, Gear, Check, RedDot, Video, Ticket,
        Gift, Clock, Infinity, Shop, Circle,
    };

    /// <summary>Sprites that stretch to their rectangle instead of keeping their shape.</summary>
    public static bool IsStretched(string name) =>
        name == Button || name == ButtonGreen || name == ButtonBlue || name == ButtonGrey || name == Panel;
}

namespace Lapyard.Game.cars;

public sealed partial class Car
{
    static readonly System.Numerics.Vector2 CrateSize = new(1.5f, 1.5f);

    /// <summary>The picture the spot shows under a dropped crate.</summary>
    public string giftWrappingShadow = "crate";

    /// <summary>
    /// Turns a freshly spawned free car into a dropped crate: it keeps the gift's opening timer (so it
    /// opens by itself, or sooner when tapped) but shows the crate and opens with the crate's effect.
    /// </summary>
    public void DropAsCrate(string _crateSprite)
    {
        isGiftBox = false;
        giftWrapped = true;
        if (giftWrapping != null)
        {
            giftWrapping.Sprite = _crateSprite;
            // A crate is a big wooden box: it hides the whole car, where a gift's bow may let it peek out.
            giftWrapping.Size = CrateSize;
        }
        if (currParkingSpot?.occupiedSprite is { } shadow) shadow.Sprite = giftWrappingShadow;
    }

    /// <summary>The car's wrapping has not been opened yet.</summary>
    public bool IsUnopened => GiftWrappingShowing && !pressedGiftBox;
}

namespace Kinet.Game.Content;

public sealed partial class ToolMgr
{
    /// <summary>Shows the sprite <paramref name="spriteName"/> of the pack <paramref name="atlasName"/> on the
    /// image (nothing when it is missing, after an error); with <paramref name="setNative"/> the image takes
    /// the sprite's natural size.</summary>
    public static void SetSprite(Image? image, string spriteName, string atlasName, bool setNative)
    {
        if (image is null)
        {
            return;
        }

        var sprite = LocalAssetMgr.Instance.Load_UISprite(atlasName, spriteName);
        if (sprite is null)
        {
            Log.Error("setsprite is null" + atlasName + "/" + spriteName);
        }

        image.Sprite = sprite;
        if (setNative)
        {
            image.SetNativeSize();
        }
    }
}

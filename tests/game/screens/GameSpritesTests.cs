/*
 * Checks for each registered game sprite name that its picture has visible pixels and that the
 * name does not clash with a built-in sprite.
 */
using Drillway.Platform.Content;
using Drillway.Platform.UI;
using Drillway.Screens.Layout;

namespace Drillway.Tests.Screens;

public sealed class GameSpritesTests
{
    public static TheoryData<string> Names => new(GameSprites.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_game_picture_is_found_by_name_is_drawn_and_is_not_the_engines(string name)
    {
        GameSprites.Register();
        byte[] rgba = Assets.Get<Sprite>(name).Texture.Rgba;
        int opaque = 0;
        // Starts at 3 and steps by 4 to read only alpha; a pixel counts from 128 upwards.
        for (int i = 3; i < rgba.Length; i += 4)
        {
            opaque += rgba[i] >= 128 ? 1 : 0;
        }
        Assert.True(opaque > 0, "nothing drawn");
        Assert.DoesNotContain(name, BuiltInSprites.Names);
    }
}

/*
 * Checks the parts of the key classes that need a running engine: the layer names that LayerKeys
 * hands to LayerMask, and the random pick of a bot name. Both tests act on static engine state,
 * and layer names can be looked up only after RegisterWithEngine has run.
 */
using Corvel.Framework;
using Engine;

namespace Game.Tests.Core.Keys;

public class KeysEngineTests : EngineTest
{
    [Fact]
    public void RegisteringNamesTheEngineLayers()
    {
        LayerKeys.RegisterWithEngine();
        Assert.Equal(LayerKeys.TerrainLayer, LayerMask.NameToLayer(LayerKeys.Terrain));
        Assert.Equal(LayerKeys.BuildingLayer, LayerMask.NameToLayer(LayerKeys.Building));
        Assert.Equal(LayerKeys.SimpleStaticObjectLayer, LayerMask.NameToLayer(LayerKeys.SimpleStaticObject));
        Assert.Equal("Building", LayerMask.LayerToName(LayerKeys.BuildingLayer));
        // Bit n stands for layer n, so this also pins terrain to 8 and simple static objects to
        // 10.
        Assert.Equal((1 << 8) | (1 << 10), LayerMask.GetMask(LayerKeys.Terrain, LayerKeys.SimpleStaticObject));
        // The bodies' layers, and the ragdoll's where a body puts its fallen parts by default.
        Assert.Equal(LayerKeys.CharacterLayer, LayerMask.NameToLayer("Character"));
        Assert.Equal(LayerKeys.PlayerLayer, LayerMask.NameToLayer("Player"));
        Assert.Equal(LayerKeys.SmallDynamicLayer, LayerMask.NameToLayer("SmallDynamic"));
        Assert.Equal(LayerKeys.BigDynamicLayer, LayerMask.NameToLayer("BigDynamic"));
        Assert.Equal(12, LayerKeys.RagdollLayer);
    }

    [Fact]
    public void RandomBotNameComesFromTheList()
    {
        // The scripted number is the last valid index of the 860 names, so an upper bound set too
        // low would show.
        Rand.Source = new ScriptedRandom().Ints(859);
        Assert.Equal(BotName.botName[859], BotName.GetRandomBotName());
    }
}

/*
 * Follows 400 money through a pause and an exit to the menu: first held in the wallet alone, then
 * written to the profile by the pause, then still in the same wallet object after the scene
 * change.
 */
using Corvel.Framework;
using Engine;
using Game.Character;
using Game.GlobalComponent.Qwest;

namespace Game.Tests.Scenes;

/// <summary>"GameMode"'s pause menu and the services of play around it.</summary>
public class GameModePauseTests : EngineTest
{
    [Fact]
    public void PausingPlayWritesTheWalletAndLeavingForTheMenuKeepsIt()
    {
        GameSetup.Register();
        SceneManager.LoadScene(SceneKeys.GameMode);
        Frames(5);
        var wallet = PlayerInfoManager.Instance!;
        Assert.NotNull(GameEventManager.Instance);
        Assert.NotNull(BloodHitEffect.Instance);
        Assert.NotNull(SparksHitEffect.Instance);
        int opened = 0;
        UIGame.Instance!.OnPausePanelOpen += () => opened++;

        wallet.ChangeInfoValue(PlayerInfoType.Money, 400, false);
        // The profile still reads 0 because the change has only reached the wallet, so the 400
        // read after Pause can only have been written by the pause.
        Assert.Equal(0, BaseProfile.GetValue<int>(PlayerInfoManager.KeyOf(PlayerInfoType.Money)));
        var menu = EngineObject.FindObjectOfType<GameModePauseMenu>()!;
        menu.Pause();

        Assert.Equal(1, opened);
        Assert.True(menu.IsOpen);
        Assert.Equal(400, BaseProfile.GetValue<int>(PlayerInfoManager.KeyOf(PlayerInfoType.Money)));
        Assert.Equal(400, PlayerInfoManager.TotalReceivedMoney);

        menu.LeaveToMenu();
        Frames(10);
        // The wallet has to outlive the scene it was used in; a new instance here would mean it
        // was rebuilt on the way.
        Assert.Same(wallet, PlayerInfoManager.Instance);
        Assert.Equal(400, PlayerInfoManager.Money);
        Assert.DoesNotContain(Problems, p => p.Contains("PlayerInfo"));
    }
}

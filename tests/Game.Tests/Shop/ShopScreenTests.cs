using DigitRun.Engine;
using Game.Tests.Play;
using Quillmoren.AdsMediation;
using Quillmoren.ScenesManager;

namespace DigitRun.Game.Tests.Shop;

/// <summary>The shop over the real play screen: its cards and bar, buying, wearing, and trying a look through a rewarded ad.</summary>
public class ShopScreenTests
{
    private sealed class ShopRig : IDisposable
    {
        public readonly PlayFixture Fixture = new();
        public readonly List<Action<RewardResult>> Requests = new();
        public ShopController Shop = null!;

        public ShopRig(int money, int stage = 2)
        {
            if (money != 0) { User.AddMoney(money); }
            User.SetStagesPlaying(stage);
            ShopServices.RewardSource = Requests.Add;
            Fixture.Open();
        }

        public ShopController OpenShop()
        {
            var button = Node.FindObjectsOfType<Button>().Single(b => b.Node.name == "LooksButton" && !b.IsDestroyed);
            button.onClick.Invoke();
            Fixture.Engine.StepSeconds(0.4);
            Shop = Node.FindObjectsOfType<ShopController>().Single(c => !c.IsDestroyed);
            return Shop;
        }

        public int Card(string id) => Shop.cards.FindIndex(c => c.look!.Id == id);

        public bool ShopOpen => SceneManager.GetSceneByName(ShopController.SHOP_SCENE_NAME) is not null;

        public void Dispose() => Fixture.Dispose();
    }

    [Fact]
    public void The_home_button_opens_ten_or_more_live_previews_of_the_players_number_and_logs_the_view()
    {
        using var rig = new ShopRig(500);
        var shop = rig.OpenShop();
        Assert.True(shop.cards.Count >= 10);
        Assert.Equal(1, rig.Fixture.EventCount("Shop_View"));
        int number = rig.Fixture.Player.PlayerNumber;
        Assert.All(shop.cards, c => Assert.Equal(number, c.previewDisplay!.Number));
        var painter = new RecordingPainter().Record(rig.Fixture.Engine);
        var views = painter.Calls.Where(c => c.kind == UiDrawKind.ModelView).ToList();
        Assert.Equal(shop.cards.Count, views.Count);
        Assert.All(views, v => Assert.True(v.rect.width > 50 && v.rect.height > 30, $"{v.rect}"));
        Assert.Equal(views.Count, views.Select(v => v.text).Distinct().Count());
    }
}

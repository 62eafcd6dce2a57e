using System.Numerics;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Tests;

/// <summary>What the interface tells the player: bills into the money pill, the full-stack sign.</summary>
public class StoreFeedbackTests
{
    /// <summary>
    /// Cash collected from the starting pile (60) or from a checkout's stack (250): the money is
    /// credited and saved at once, bills fly from over the clerk into the money pill, one per ten (at
    /// most ten), and the counter climbs as they land until it shows the whole amount.
    /// </summary>
    [Theory]
    [InlineData("pile", 60, 6)]
    [InlineData("checkout", 250, 10)]
    public void CollectedCash_FliesIntoTheMoneyPill_AndTheCounterCountsUpAsItLands(string from, int amount, int bills)
    {
        var prefs = new MemoryPrefs();
        if (from == "checkout") prefs.SetInt(StoreLayout.StartingCashName, 1);
        var (scene, store) = StoreScene.Create(prefs, seed: 4);
        scene.Log.StartCapture();
        var host = new HeadlessHost(scene);
        host.Step(2);
        int before = store.Manager.cash;
        Assert.Equal(NumberFormat.N0(before), store.MoneyLabel.Value);

        var pill = store.MoneyLabel.Transform.Parent!.SceneObject.GetComponent<UIRect>()!.ScreenRect;
        if (from == "checkout") store.Desk.money = amount;
        var at = from == "pile" ? store.StartingCash.Transform.Position : store.Desk.cashSensor!.Position + new Vector3(0, 0, 1.8f);
        StoreViewTests.Stand(host, store, at);
        Assert.Equal(before + amount, store.Manager.cash);
        Assert.Equal(before + amount, prefs.GetInt(SaveKeys.MainCurrency, -1));

        var shown = new List<int>();
        var last = new Vector3[store.Money.Bills.Length];
        var landed = new List<Vector3>();
        for (int frame = 0; frame < 120; frame++)
        {
            shown.Add(int.Parse(store.MoneyLabel.Value, System.Globalization.NumberStyles.AllowThousands, NumberFormat.Culture));
            for (int i = 0; i < last.Length; i++)
            {
                var p = store.Money.Bills[i].Transform.Position;
                if (p.Z < 0f && last[i].Z >= 0f && last[i] != default) landed.Add(last[i]);
                last[i] = p.Z < 0f ? default : p;
            }
            host.Step();
        }
        Assert.Equal(bills, landed.Count);
        foreach (var p in landed)
            Assert.True(pill.Contains(new Vector2(p.X, p.Y)), $"a bill came down at ({p.X:0}, {p.Y:0}), outside the money pill {pill}");
        Assert.Equal(0, store.Money.Pending);
        Assert.Equal(NumberFormat.N0(before + amount), store.MoneyLabel.Value);
        // The counter never went back, began below the new amount and passed through several values on the way.
        for (int i = 1; i < shown.Count; i++) Assert.True(shown[i] >= shown[i - 1], $"the counter went from {shown[i - 1]} to {shown[i]}");
        Assert.True(shown[0] < before + amount, "the counter showed the whole amount before any bill landed");
        Assert.True(shown.Distinct().Count() >= 4, $"the counter jumped: {string.Join(", ", shown.Distinct())}");

        // Spending shows at once.
        store.Manager.cash -= 15;
        host.Step();
        Assert.Equal(NumberFormat.N0(before + amount - 15), store.MoneyLabel.Value);
        Assert.Empty(scene.Log.CapturedTexts(LogLevel.Error));
    }

    [Theory]
    [InlineData(ItemKinds.Tablet)]
    [InlineData(ItemKinds.Television)] // a stack taller than the clerk
    public void TheMaxSign_ShowsOverTheClerkAndItsStack_WhileTheStackIsFull(int kind)
    {
        var (host, store) = StoreViewTests.Grown();
        var sign = host.Scene.FindObject("Max Sign")!;
        var cam = store.Camera;
        Assert.True(sign.Transform.Position.Z < 0f, "the sign shows with nothing carried");

        StoreViewTests.Stand(host, store, store.SourceOf(kind)!.HighlightingObj!.Transform.Position);
        Assert.True(host.RunUntil(() => store.Player.currentholding == store.Player.carrycapacity, 5f));
        // The game shows its full-stack marker within a second; the sign goes with it.
        Assert.True(host.RunUntil(() => sign.Transform.Position.Z >= 0f, 1.1f), "the sign shows once the stack is full");
        Assert.Equal("MAX", sign.GetComponentInChildren<Text>()!.Value);
        var bottom = sign.GetComponent<UIRect>()!.ScreenRect.Y;
        var head = cam.WorldToScreenPoint(store.Player.Transform.Position + new Vector3(0, 1.9f, 0)).Y;
        var top = cam.WorldToScreenPoint(store.Player.objectsinHand[^1].Transform.Position + new Vector3(0, 0.5f, 0)).Y;
        Assert.True(bottom >= head && bottom >= top, $"the sign's foot at {bottom:0} lies below the head ({head:0}) or the top item ({top:0})");

        StoreViewTests.Stand(host, store, store.Bin.Transform.Position + new Vector3(1.2f, 0, 0));
        Assert.True(host.RunUntil(() => store.Player.currentholding == 0, 3f));
        Assert.True(host.RunUntil(() => sign.Transform.Position.Z < 0f, 1.1f), "the sign goes once the stack is not full");
    }

    // The contrast of two colours as the eye sees it (1 to 21; text wants 4.5 or more).
    private static float Contrast(Color a, Color b)
    {
        static float Lum(Color c)
        {
            static float Lin(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
            return 0.2126f * Lin(c.R) + 0.7152f * Lin(c.G) + 0.0722f * Lin(c.B);
        }
        float la = Lum(a), lb = Lum(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static Color Tinted(Color c, Color tint) => new(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);

    /// <summary>
    /// A maxed track's button reads "Maxed" clearly: drawn as the renderer draws it (the button's
    /// tint over its plate and its text), the text stands out from the plate, where a price on a
    /// button greyed for want of money may stay muted.
    /// </summary>
    [Fact]
    public void AMaxedTracksButton_ShowsMaxedInStrongContrast()
    {
        var prefs = StoreRun.Bought(0, "unlock.tv-area", "unlock.upgrades");
        prefs.SetInt(SaveKeys.IndexKey(UpgradeDataEnum.playerspeed)!, Tuning.PlayerSpeedSteps().Length - 1);
        var run = StoreRun.Launch(prefs);
        run.Store.UpgradesPanel.Open();
        run.Host.RunFor(1.2f);
        var cm = run.Store.Interface;
        foreach (var (button, maxed) in new[] { (cm.playerspeedincreaseBtn!, true), (cm.playerCarryCapacityBtn!, false) })
        {
            var label = button.GetComponentInChildren<Text>()!;
            Assert.Equal(maxed, label.Value == CanvasManager.MaxedText);
            Assert.False(button.Interactable);
            var plate = Tinted(button.GetComponent<Image>()!.Color, button.CurrentTint);
            float contrast = Contrast(Tinted(label.Color, button.CurrentTint), plate);
            if (maxed) Assert.True(contrast >= 4.5f, $"\"Maxed\" stands {contrast:F1}:1 from its button");
        }
    }
}

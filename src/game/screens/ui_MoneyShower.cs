using System.Numerics;
using Drillway.Platform.Core;
using Drillway.Platform.UI;

namespace Drillway.Screens;

/// <summary>
/// A burst of flying bills: armed with a wage, it spawns one bill per 10 of it (rounded up) 0.1 s
/// later, at most <see cref="MaxBills"/>: a big payout reads as a spray into the counter, not a
/// cloud over the picture. The bills only show the money; it is paid by whoever armed the burst.
/// </summary>
public sealed class ui_MoneyShower : Component
{
    public const float BillLifetime = 3f;

    public const int MaxBills = 30;

    [LevelData]
    private float MoneyTmr;

    /// <summary>Bill templates, each carrying a <see cref="ui_MoneyBillParticle"/>.</summary>
    public List<SceneObject> MoneyList = [];

    public List<SceneObject> SpawnedMoney = [];

    public Vector2 MoneySpawnPos;

    [LevelData]
    private bool spawnMoney = true;

    [LevelData]
    private float Wage;

    /// <summary>Whether a burst is armed and has not fired yet.</summary>
    public bool IsPending => !spawnMoney;

    public float PendingWage => Wage;

    public void SpawnMoney(float wage)
    {
        spawnMoney = false;
        MoneyTmr = 0.1f;
        Wage = wage;
    }

    /// <summary>Turns a point measured from the parent's lower-left corner into one measured from its centre.</summary>
    public void SetScreenPos(Vector2 Ps)
    {
        RectTransform? parent = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        if (parent is null)
        {
            MoneySpawnPos = Ps;
            return;
        }
        UIRect rect = parent.Rect;
        MoneySpawnPos = new Vector2(Ps.X - rect.Width * 0.5f, Ps.Y - rect.Height * 0.5f);
    }

    /// <summary>How many bills a wage stands for.</summary>
    public static int BillCount(float wage) => Math.Max(0, (int)MathF.Ceiling(wage / 10f));

    /// <summary>How many of them fly.</summary>
    public static int ShownBills(float wage) => Math.Min(MaxBills, BillCount(wage));

    /// <summary>Sets the spawn point to a point on the screen, in pixels from its lower-left corner (bills are anchored at the shower's centre).</summary>
    public void SetScreenPixel(Vector2 pixel)
    {
        RectTransform? area = GetComponent<RectTransform>();
        float scale = GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        if (area is null || scale <= 0f)
        {
            MoneySpawnPos = pixel;
            return;
        }
        MoneySpawnPos = (pixel - area.ScreenRect.Center) / scale;
    }

    protected override void OnFrame()
    {
        if (MoneyTmr > 0f)
        {
            MoneyTmr -= Time.DeltaTime;
        }
        if (MoneyTmr > 0f || spawnMoney)
        {
            return;
        }
        spawnMoney = true;
        if (MoneyList.Count == 0)
        {
            Log.Warning($"'{Name}' has no bill templates; the burst of {Wage} shows nothing.");
            return;
        }
        int count = ShownBills(Wage);
        for (int i = 0; i < count; i++)
        {
            SceneObject template = MoneyList[GameRandom.Range(0, MoneyList.Count)];
            SceneObject bill = SceneObject.Instantiate(template, Transform);
            RectTransform? rt = bill.GetComponent<RectTransform>();
            if (rt is not null)
            {
                rt.AnchoredPosition = MoneySpawnPos;
            }
            SpawnedMoney.Add(bill);
            SceneObject.Destroy(bill, BillLifetime);
        }
    }
}

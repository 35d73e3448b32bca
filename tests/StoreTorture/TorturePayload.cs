using System.Text;

namespace CityMissions.StoreTorture;

/// <summary>
/// What step i writes, in one group, and the check that a store holds exactly one whole step. The text's
/// length changes with i, so a torn file cannot pass for a whole one; the balance and the owned marks
/// stand for a purchase or a reward whose halves must never be apart.
/// </summary>
public static class TorturePayload
{
    public const int Marks = 6;

    public static string For(int i)
    {
        var sb = new StringBuilder();
        sb.Append(i).Append(':');
        sb.Append("名前 שם 🚗 \u0001\t\"\\");
        sb.Append('\uD800'); // a lone surrogate must come back too
        sb.Append('x', 200 + (i * 37) % 3000);
        sb.Append(':').Append(i);
        return sb.ToString();
    }

    /// <summary>The balance after step i: odd steps buy (pay 3), even steps are rewarded (gain 5).</summary>
    public static int CashAfter(int i) => 1_000_000 + 5 * (i / 2) - 3 * ((i + 1) / 2);

    public static void WriteStep(IPreferenceStore store, int i)
    {
        using (PreferenceGroup.Begin(store))
        {
            store.SetInt("TotalCash", CashAfter(i));
            store.SetInt((i % 2 == 1 ? "Vehicle" : "UnlockLevel") + (i % Marks), i);
            store.SetInt("n", i);
            store.SetString("s", For(i));
        }
    }

    /// <summary>"" when the store holds step n whole (every mark from the last steps before it too); else what is split.</summary>
    public static string Split(IPreferenceStore store, int n)
    {
        if (n == 0) return store.Snapshot().Count == 0 ? "" : "values without a step";
        if (store.GetInt("TotalCash") != CashAfter(n)) return $"balance {store.GetInt("TotalCash")} is not that of step {n}";
        if (store.GetString("s") != For(n)) return $"the text of {store.GetString("s").Length} chars is not that of step {n}";
        for (int j = Math.Max(1, n - 2 * Marks + 1); j <= n; j++)
        {
            string key = (j % 2 == 1 ? "Vehicle" : "UnlockLevel") + (j % Marks);
            int newest = n;
            while (newest % 2 != j % 2 || newest % Marks != j % Marks) newest--;
            if (store.GetInt(key) != newest) return $"{key} is {store.GetInt(key)}, step {n} wrote {newest}";
        }
        return "";
    }
}

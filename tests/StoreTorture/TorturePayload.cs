using System.Text;

namespace CityMissions.StoreTorture;

/// <summary>The text written with write number i: its length changes with i, so a torn file cannot pass for a whole one.</summary>
public static class TorturePayload
{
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
}

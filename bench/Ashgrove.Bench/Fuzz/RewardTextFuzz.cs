using Ashgrove.Engine;
using Ashgrove.Shell.Publisher;

namespace Ashgrove.Bench.Fuzz;

/// <summary>
/// The reward-ad load-failure text ("code_message") from random and mutated texts. Rules: the
/// parser and the component's message handler never throw; a text "code_message" with an
/// integer code and a message without "_" gives back exactly that code and message.
/// </summary>
public static class RewardTextFuzz
{
    private static readonly string[] Valid = ["3_no fill", "-1_timeout_extra", "0_", "2147483647_x", "_x", "40029_\u9519\u8bef"];

    public static FuzzReport Run(int count, int seed)
    {
        var report = new FuzzReport("reward-ad load failure");
        var m = new Mutator(seed);
        using var host = new HeadlessHost(FuzzFolders.New("reward"));
        var ad = new GameObject("ads").AddComponent<RewardAd>();
        for (int i = 0; i < count; i++)
        {
            string text;
            int code = 0;
            string? message = null;
            if (m.Chance(0.3))
            {
                code = m.Random.Next(int.MinValue, int.MaxValue);
                message = m.Noise(m.Next(20)).Replace("_", "");
                text = code.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + message;
            }
            else
            {
                text = m.Chance(0.5) ? m.Mutate(m.Pick(Valid)) : m.Noise(m.Next(40));
            }
            report.Tried();
            try
            {
                bool ok = RewardAd.TryParseLoadFailure(text, out int gotCode, out string gotMessage);
                if (message != null && (!ok || gotCode != code || gotMessage != message))
                    report.Fail(text, $"read as ({ok}, {gotCode}, {gotMessage}) instead of ({code}, {message})");
                ad.ADRewardLoadFaild(text);
                if (i % 64 == 0) host.Step();
            }
            catch (Exception e)
            {
                report.Fail(text, "threw " + e.GetType().Name + ": " + e.Message);
            }
        }
        return report;
    }
}

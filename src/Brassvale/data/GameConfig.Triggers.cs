namespace Brassvale.Data;

public sealed partial class GameConfig
{
    private void ReadTriggers(string text)
    {
        foreach (var fields in ConfigText.Rows(text, 2, skipComments: true))
        {
            var kind = fields[0].Trim().Trim('"').ToLowerInvariant();
            if (!TryNumber(fields[1], out var threshold) || threshold <= 0)
                continue;
            switch (kind)
            {
                case "token":
                    tokenTriggers.Add(threshold);
                    break;
                case "rate":
                    rateTriggers.Add(threshold);
                    break;
                case "time":
                    timeTriggers.Add(threshold);
                    break;
            }
        }
        tokenTriggers.Sort();
        rateTriggers.Sort();
        timeTriggers.Sort();
    }
}

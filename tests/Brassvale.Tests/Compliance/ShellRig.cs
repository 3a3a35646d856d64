using Brassvale.Compliance;
using Brassvale.Platform;
using Brassvale.Platform.Compliance;
using Brassvale.Platform.Headless;
using Brassvale.Shell;
using Brassvale.Ui;

namespace Brassvale.Tests.Compliance;

/// <summary>
/// The real shell in the headless host, in front of the offline SDK with the deployment a test chooses. Every
/// frame waits for the SDK's worker to hand on what the frame made due, so answers land in the next frame's
/// drain, as they would in a running game.
/// </summary>
internal sealed class ShellRig
{
    public ShellRig(KivDeployment deployment, bool consented = false, MemorySettingsStore? settings = null, IDeviceIdentity? device = null)
    {
        Settings = settings ?? new MemorySettingsStore();
        if (consented)
            Settings.SetString(PrivacyPolicy.ConsentKey, PrivacyPolicy.CurrentVersion);
        Shell = new Bootstrap { ComplianceDeployment = deployment };
        Host = new HeadlessHost(Shell, settings: Settings, device: device) { FrameTime = 0.05f };
        Host.Start();

        // What start-up does with the compliance pieces, for as much of it as the shell does not do yet.
        if (Shell.OfflineSdk == null)
            Shell.ConnectCompliance();
        var canvas = Shell.CanvasRect!;
        var menu = canvas.GetComponent<MainMenu>();
        if (menu == null)
        {
            menu = canvas.AddComponent(new MainMenu());
            menu.Build(canvas, Shell.StartGame, null, Shell.QuitGame);
            menu.Show();
        }
        Menu = menu;
        if (Shell.Privacy == null)
        {
            Shell.BuildPrivacyPolicy();
            Shell.ShowConsentIfNeeded();
        }
    }

    public Bootstrap Shell { get; }

    public HeadlessHost Host { get; }

    public MemorySettingsStore Settings { get; }

    public MainMenu Menu { get; }

    public OfflineKivSdk Sdk => Shell.OfflineSdk!;

    public PrivacyPolicy Privacy => Shell.Privacy!;

    /// <summary>What the menu's status line shows; empty when it is hidden.</summary>
    public string Status => Menu.StatusLabel!.Element.Active ? Menu.StatusLabel.Text : string.Empty;

    public string[] Diag => KivComplianceService.DiagLines;

    public ShellRig Run(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Host.FrameTime - 1e-4f);
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            ServiceRig.WaitForWorker(Sdk);
        }
        return this;
    }

    /// <summary>Presses a button of the consent screen the way a completed press does.</summary>
    public ShellRig Press(string button)
    {
        var element = Privacy.Root!.Find(button)
            ?? throw new InvalidOperationException($"no \"{button}\" on the consent screen");
        element.GetComponent<Button>()!.Click();
        return this;
    }

    /// <summary>Every text of every label under the canvas, shown or not.</summary>
    public IEnumerable<string> AllLabelTexts()
    {
        var stack = new Stack<Element>();
        stack.Push(Shell.CanvasRect!.Root);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            if (e.Graphic is Label label)
                yield return label.Text;
            for (var i = 0; i < e.ChildCount; i++)
                stack.Push(e.GetChild(i));
        }
    }
}

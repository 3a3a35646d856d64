namespace Brassvale.Platform.Compliance;

/// <summary>Hears how the SDK's initialisation ended: exactly one of the two calls, once.</summary>
public interface IKivInitListener
{
    void OnInitSuccess();

    void OnInitFail(int errorCode, string errorMsg);
}

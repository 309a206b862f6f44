// What an advert request carries.
namespace Blockwright.Platform.Ads;

/// <summary>What an advert request carries; test devices mark requests that must not count.</summary>
public sealed class AdRequest
{
    public List<string> TestDevices { get; } = new();

    public AdRequest AddTestDevice(string id)
    {
        TestDevices.Add(id);
        return this;
    }
}

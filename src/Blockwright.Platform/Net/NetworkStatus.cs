using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Blockwright.Platform.Net;

/// <summary>
/// Whether the machine has a network connection. Asking the system enumerates its interfaces, so
/// the answer is kept for a second; tests and hosts may set <see cref="Override"/> instead.
/// </summary>
public sealed class NetworkStatus
{
    private readonly Stopwatch sinceAsked = new();
    private bool lastAnswer;

    /// <summary>When set, the answer; null asks the system.</summary>
    public bool? Override { get; set; }

    public bool IsAvailable
    {
        get
        {
            if (Override.HasValue) return Override.Value;
            if (!sinceAsked.IsRunning || sinceAsked.ElapsedMilliseconds > 1000)
            {
                try { lastAnswer = NetworkInterface.GetIsNetworkAvailable(); }
                catch (NetworkInformationException) { lastAnswer = false; }
                sinceAsked.Restart();
            }
            return lastAnswer;
        }
    }
}

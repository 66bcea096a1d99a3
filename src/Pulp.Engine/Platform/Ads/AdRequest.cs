namespace Pulp.Engine;

/// <summary>One ad request: the test devices it registers. Made with <see cref="Builder"/>.</summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyList<string> testDevices) => TestDevices = testDevices;

    public IReadOnlyList<string> TestDevices { get; }

    public sealed class Builder
    {
        private readonly List<string> _testDevices = [];

        public Builder AddTestDevice(string deviceId)
        {
            ArgumentException.ThrowIfNullOrEmpty(deviceId);
            _testDevices.Add(deviceId);
            return this;
        }

        public AdRequest Build() => new([.. _testDevices]);
    }
}

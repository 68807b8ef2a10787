namespace Polyfit.Platform;

/// <summary>
/// One step of the desktop services' failure script: the first <see cref="Count"/> calls of an operation end
/// with <see cref="Code"/>. Operations and their codes: <see cref="ReviewFlow"/> with a review error code name
/// (such as NoNetwork), <see cref="Consent"/> with <see cref="Restricted"/> (the device blocks tracking, status
/// 1), <see cref="DependencyCheck"/> with <see cref="Faulted"/> or <see cref="Canceled"/>.
/// </summary>
public sealed record ServiceFailureStep(string Operation, int Count, string Code)
{
    public const string ReviewFlow = "reviewFlow";
    public const string Consent = "consent";
    public const string DependencyCheck = "dependencyCheck";
    public const string Restricted = "restricted";
    public const string Faulted = "faulted";
    public const string Canceled = "canceled";

    /// <summary>Whether <paramref name="code"/> is one that <paramref name="operation"/> can end with.</summary>
    public static bool IsKnown(string operation, string code) => operation switch
    {
        ReviewFlow => Enum.TryParse(code, ignoreCase: false, out ReviewErrorCode e) && Enum.IsDefined(e) && e != ReviewErrorCode.NoError,
        Consent => code == Restricted,
        DependencyCheck => code is Faulted or Canceled,
        _ => false,
    };
}

/// <summary>Counts the calls of each operation and says which of them the script fails. Thread-safe.</summary>
public sealed class ServiceFailures(IReadOnlyList<ServiceFailureStep> steps)
{
    private readonly Dictionary<string, int> calls = [];

    public static ServiceFailures None { get; } = new([]);

    /// <summary>One more call of <paramref name="operation"/>: the code it ends with, or null when it goes as usual.</summary>
    public string? Next(string operation)
    {
        int number;
        lock (calls)
        {
            number = calls[operation] = calls.GetValueOrDefault(operation) + 1;
        }

        foreach (var step in steps)
        {
            if (step.Operation == operation && number <= step.Count)
            {
                return step.Code;
            }
        }

        return null;
    }
}

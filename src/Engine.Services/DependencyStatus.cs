/*
 * Outcomes of the analytics dependency check; LocalAnalytics reports only Available.
 */
namespace Engine.Services;

public enum DependencyStatus
{
    /// <summary>
    /// Zero, so a default status reads as Available.
    /// </summary>
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailableOther,
}

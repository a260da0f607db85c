/*
 * Selects the callback the simulated Pay queues; values besides Success and Cancel report failure.
 */
namespace Orvek.Engine.Sdk;

public enum SimulatedPayOutcome
{
    Success,
    Cancel,
    Failure,
}

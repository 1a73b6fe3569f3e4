/*
 * Names the three phases of a promise: undecided, succeeded or failed.
 */
namespace PetHouse.Content;

public enum PromiseState
{
    Pending,
    Resolved,
    Rejected,
}

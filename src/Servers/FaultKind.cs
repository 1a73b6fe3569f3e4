/*
 * Names which EndpointFault property, if any, shapes the misbehaviour.
 */
namespace Servers;

public enum FaultKind
{
    Status,
    Slow,
    Drop,
    Held,
}

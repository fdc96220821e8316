/*
 * Numbers the protocols explicitly, so reordering the members leaves their values unchanged.
 */
namespace Tarnel;

public enum Protocols
{
    HTTP = 0,
    HTTPS = 1,
    WS = 2,
    WSS = 3,
    TCP = 4,
    UDP = 5,
    Rsyslog = 6,
}

/*
 * Names the spans that BoardKeys turns into board keys.
 */
namespace Pulp.Server.Boards;

public enum Period
{
    All,
    Week,
    Day,
}

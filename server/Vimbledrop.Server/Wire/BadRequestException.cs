namespace Vimbledrop.Server.Wire;

/// <summary>Input the service refuses; answered with <see cref="Status"/> and the message, never a stack trace.</summary>
public sealed class BadRequestException(string message, int status = StatusCodes.Status400BadRequest) : Exception(message)
{
    public int Status { get; } = status;
}

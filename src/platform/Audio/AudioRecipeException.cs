namespace Tinkerfall.Platform;

/// <summary>A sound recipe that cannot be used; the message names the file and the fault.</summary>
public sealed class AudioRecipeException : Exception
{
    public AudioRecipeException(string message, Exception? inner = null) : base(message, inner) { }
}

/*
 * Turns an exception from a backend endpoint into a logged error and a 500 answer. Legacy and Rest
 * have the shape of endpoint filters and differ only in the answer they pass to Guard, plain text
 * or JSON; Guard does the catching for both.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tarnhollow.Server.Backend.Legacy;
using Tarnhollow.Server.Backend.Rest;

namespace Tarnhollow.Server.Backend;

// A fault inside a backend call is logged here and answered with a short text: never a stack trace.
public static class ServerErrorFilter
{
    public static ValueTask<object?> Legacy(EndpointFilterInvocationContext context, EndpointFilterDelegate next) =>
        Guard(context, next, Results.Text(LegacyAnswers.ServerError, "text/plain; charset=utf-8", statusCode: StatusCodes.Status500InternalServerError));

    public static ValueTask<object?> Rest(EndpointFilterInvocationContext context, EndpointFilterDelegate next) =>
        Guard(context, next, Results.Json(new ResultAnswer(ResultAnswer.Error, "Server error"), statusCode: StatusCodes.Status500InternalServerError));

    static async ValueTask<object?> Guard(EndpointFilterInvocationContext context, EndpointFilterDelegate next, IResult answer)
    {
        try
        {
            // Awaited inside the try on purpose: handing back the task itself would let a later
            // asynchronous fault escape the catch.
            return await next(context);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Cancellation is not caught above, so it travels on without a log entry or an answer
            // from here.
            var http = context.HttpContext;
            http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Tarnhollow.Backend")
                .LogError(e, "{Method} {Path} failed", http.Request.Method, http.Request.Path);
            return answer;
        }
    }
}

/*
 * A WebRequest stays InProgress until its outcome is applied; codes from 400 give ProtocolError.
 */
namespace Wrenmark.Engine.Http;

public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError }

/*
 * Defines the record that LoggerHelper queues: a message and the kind that OnFrame checks when
 * draining.
 */
namespace OrvekTS;

public partial class LoggerHelper
{
    public enum LOG_TYPE
    {
        LOG = 0,
        LOG_ERR = 1,
    }

    public struct log_info
    {
        public LOG_TYPE type;
        public string msg;

        public log_info(LOG_TYPE type, string msg)
        {
            this.type = type;
            this.msg = msg;
        }
    }
}
